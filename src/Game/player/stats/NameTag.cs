using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Match;

namespace Shooter.Game.Player;

// The name floating above a player: takes text with colour tags, as the name-tag rules write it, and
// shows it through the world label beside it (tag colour, tags removed). The team colour stays as
// the rules give it (pure blue, pure red); what makes it readable on any wall or sky is a dark plate
// behind the name and a ring around every glyph that contrasts with the colour itself. Each frame,
// once the bodies are posed, it hides an enemy's name that the viewer's camera cannot see (NameTagSight).
public sealed class NameTag : Component
{
    /// <summary>The player whose name this is (its side decides who may see it through walls).</summary>
    public PlayerStats? Player;

    /// <summary>The point that must be in sight for an enemy to read the name: the avatar's head.</summary>
    public Transform? Head;

    public static readonly Color Plate = new(0f, 0f, 0f, 0.5f);

    // Colours darker than this get a light ring (pure blue on the dark plate is nearly invisible).
    private const float DarkColour = 0.2f;

    private readonly List<TextRun> _runs = [];
    private string _text = "";
    private WorldLabel? _label;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Apply();
        }
    }

    // The label's colour as the tags give it (white when the text has none).
    public Color Color => Label?.Color ?? Color.White;

    public string PlainText => Label?.Text ?? RichText.Strip(_text);

    private WorldLabel? Label => _label ??= GetComponent<WorldLabel>();

    protected override void OnAfterAnimation()
    {
        var label = Label;
        if (label is null || label.Text.Length == 0) return;
        var team = Player?.PlayerTeam ?? Team.none;
        var rides = Player is { } player ? ViewClearance.RiddenBody(player.Transform) : null;
        // A dead player's tag would float at standing height over the body lying below it.
        label.Hidden = Player is { isAlive: false } || !NameTagSight.Shows(World, label, team, (Head ?? Transform).Position, rides);
    }

    /// <summary>Whether the name is drawn for this peer's view now (as far as sight goes; range is the renderer's).</summary>
    public bool InSight => Label is not { Hidden: true };

    private void Apply()
    {
        var label = Label;
        if (label is null) return;
        RichText.Parse(_text, _runs);
        var color = Color.White;
        foreach (var run in _runs)
        {
            if (run.Color is { } c)
            {
                color = c;
                break;
            }
        }
        label.Color = color;
        label.Backing = Plate;
        label.Outline = OutlineFor(color);
        label.Text = RichText.Strip(_text);
    }

    /// <summary>The ring around the name's glyphs: light around dark colours, dark around the rest.</summary>
    public static Color OutlineFor(Color text) =>
        text.Brightness < DarkColour ? new Color(1f, 1f, 1f, 0.85f) : new Color(0f, 0f, 0f, 0.85f);
}
