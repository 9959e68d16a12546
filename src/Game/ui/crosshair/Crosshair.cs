using Shooter.Engine.Rendering;

namespace Shooter.Game.UI;

/// <summary>Settings of the drawn crosshair: arm length, arm width, centre gap and colour, in pixels.</summary>
[Serializable]
public sealed class Crosshair
{
    public int size = 10;
    public int thickness = 2;
    public int gap = 5;
    public Color color = new(0, 1, 0, 1);

    /// <summary>Side of the square texture: the larger of the thickness and both arms with the gap.</summary>
    public int SizeNeeded
    {
        get => Math.Max(thickness, 2 * (gap + size));
        set { }
    }
}

public enum CrosshairColorChannel
{
    RED = 0,
    GREEN = 1,
    BLUE = 2,
    ALPHA = 3,
}
