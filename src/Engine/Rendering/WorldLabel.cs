using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>Text floating at a world point (names over players, hints), drawn flat to the screen.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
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

    protected override void OnEnable() => RenderScene.Of(World).Add(this);

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);
}
