using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Content.Audio;
using Shooter.Game.Economy;

namespace Shooter.Game.Content.UI;

// The case-opening roulette: a dimmed full-window cover (it also keeps the case list from being
// clicked while a case opens), a masked window with the strip of cells and the cursor line.
internal static class RouletteBuilder
{
    public const int Cells = 40;
    // The strip starts this far right of the cursor; cells are centred on it, so the cursor
    // sees cells from the start and stops just right of the strip's middle.
    public const float StartOffset = 2600f;

    public static OpenCase Build(World world)
    {
        EconomyTemplates.Register(world);
        var root = UiKit.Canvas("Roulette", sortOrder: 40, fitWhole: true);
        var cover = root.AddComponent<UiImage>();
        cover.Color = new Color(0.01f, 0.02f, 0.03f, 0.86f);

        var title = UiKit.Label(root, "RouletteTitle", "OPENING CASE", UiTheme.Heading, UiTheme.Text, Anchors.Center, new Vector2(0, -190), new Vector2(600, 44), TextAlign.MiddleCenter);
        var window = UiKit.Panel(root, "RouletteWindow", Anchors.Center, Vector2.Zero, new Vector2(1040, 200), UiTheme.Board).Entity;
        window.AddComponent<UiMask>();
        // While the strip runs, Escape and Enter do nothing (they neither quit nor close the shop).
        window.AddComponent<Shooter.Game.UI.ModalPopup>(p =>
        {
            p.OnConfirm = () => { };
            p.OnCancel = () => { };
        });
        var strip = UiKit.Node(window, "Strip", Anchors.Center, new Vector2(StartOffset, 0), new Vector2(Cells * EconomyTemplates.CellSize.X, EconomyTemplates.CellSize.Y));
        var cursor = UiKit.Panel(window, "Cursor", Anchors.Center, Vector2.Zero, new Vector2(4, 200), UiTheme.Accent);
        cursor.PointerHit = false;
        var prize = UiKit.Label(root, "Prize", "", UiTheme.Heading, UiTheme.Accent, Anchors.Center, new Vector2(0, 150), new Vector2(800, 44), TextAlign.MiddleCenter);
        var audio = root.AddComponent<SoundSource>(s => s.SpatialBlend = 0f);

        var roulette = root.AddComponent<OpenCase>(o =>
        {
            o.rulteka = strip.Transform;
            o.cursor = cursor.Entity.Transform;
            o.countCells = Cells;
            o.templateCell = EconomyTemplates.Cell;
            o.cellSpacing = 0f;
            // Fast at first, a long slow crawl at the end; flat at the first key so the strip
            // reaches it in finite time.
            o.speedOnDistance = new Curve(
                new CurveKey(0f, 40f), new CurveKey(0.08f, 160f), new CurveKey(0.3f, 700f),
                new CurveKey(0.7f, 1500f), new CurveKey(1.25f, 2200f));
            o.audioSource = audio;
            o.tickClip = EconomyClips.Tick;
            o.prizeClip = EconomyClips.Prize;
            o.prizeText = prize;
            o.titleText = title;
        });
        roulette.SetActiveMenu(false);
        return roulette;
    }
}
