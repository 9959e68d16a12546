using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>Text floating at a world point (names over players, hints), drawn flat to the screen.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Text height in pixels in a window <see cref="ReferenceHeight"/> high; other windows scale it (<see cref="PixelSize"/>).</summary>
    public float FontSize { get; set; } = 18f;
    public Color Color { get; set; } = Color.White;

    /// <summary>A plate drawn behind the text, fitted to it (clear: none).</summary>
    public Color Backing { get; set; } = Color.Clear;

    /// <summary>A one-pixel ring around every glyph (clear: only the soft drop shadow).</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Offset from the entity's position, in world axes.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Hidden beyond this distance from the camera.</summary>
    public float MaxDistance { get; set; } = 80f;

    /// <summary>Kept but not drawn (its owner decided the viewer cannot see it now).</summary>
    public bool Hidden { get; set; }

    /// <summary>The window height <see cref="FontSize"/> is given for.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Labels are never drawn smaller than this, in pixels, however small the window.</summary>
    public const float MinPixelSize = 11f;

    /// <summary>
    /// The drawn text height in a window of that height: the label keeps its share of the view's
    /// height, as the world around it does (a fixed 18 px was large at 800x600 and small at 1920x1080).
    /// </summary>
    public static float PixelSize(float fontSize, float windowHeight) =>
        MathF.Round(MathF.Max(MinPixelSize, fontSize * windowHeight / ReferenceHeight));

    protected override void OnEnable() => RenderScene.Of(World).Add(this);

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);
}
