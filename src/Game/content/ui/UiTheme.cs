using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.UI;

/// <summary>One palette and type scale for every screen, so menus and HUD read as one game.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 1f);
    public static readonly Color Panel = new(0.08f, 0.10f, 0.13f, 0.93f);
    public static readonly Color Board = new(0.07f, 0.085f, 0.11f, 0.98f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.21f, 0.92f);
    public static readonly Color Row = new(0.12f, 0.14f, 0.18f, 0.85f);
    public static readonly Color RowAlt = new(0.16f, 0.19f, 0.24f, 0.85f);
    public static readonly Color Button = new(0.18f, 0.22f, 0.28f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f, 1f);
    public static readonly Color AccentDark = new(0.75f, 0.42f, 0.05f, 1f);
    public static readonly Color Text = new(0.93f, 0.95f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.62f, 0.67f, 0.74f, 1f);
    public static readonly Color Good = new(0.35f, 0.85f, 0.45f, 1f);
    public static readonly Color Bad = new(0.95f, 0.30f, 0.28f, 1f);
    public static readonly Color RedTeam = new(0.86f, 0.24f, 0.22f, 1f);
    public static readonly Color BlueTeam = new(0.22f, 0.45f, 0.92f, 1f);
    public static readonly Color TouchButton = new(1f, 1f, 1f, 0.18f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>Behind a board or menu shown over other menus: the rest of the screen recedes.</summary>
    public static readonly Color Dim = new(0.02f, 0.025f, 0.035f, 0.78f);

    /// <summary>Behind a feed or chat line, so it reads on the brightest sky.</summary>
    public static readonly Color LineBacking = new(0.03f, 0.04f, 0.06f, 0.78f);

    /// <summary>
    /// An applied skin's cell and the weapon line on it: dark enough that both lines read at 4.5:1 or
    /// more when the pointer lifts it toward white.
    /// </summary>
    public static readonly Color Applied = new(0.38f, 0.21f, 0.03f, 0.95f);
    public static readonly Color AppliedText = new(1f, 0.86f, 0.64f, 1f);

    /// <summary>How far the pointer lifts a list cell toward white: enough to see, not enough to wash out dim text.</summary>
    public const float CellHover = 0.10f;

    /// <summary>The local player's own scoreboard row.</summary>
    public static readonly Color OwnRow = new(0.95f, 0.62f, 0.15f, 0.45f);

    public const int Title = 56;
    public const int Heading = 30;
    public const int Body = 22;
    public const int Small = 18;
    public const int Hud = 34;
}
