namespace Shooter.Engine.Rendering;

/// <summary>Surface of a mesh: a colour multiplied with an optional main texture, lit or unlit.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Swappable at run time; null draws the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Unlit surfaces ignore the light but still take fog (muzzle flashes, sky props).</summary>
    public bool Unlit { get; set; }

    /// <summary>Repeats of the texture across each face; needs a texture that repeats to tile.</summary>
    public System.Numerics.Vector2 Tiling { get; set; } = System.Numerics.Vector2.One;

    public Material Clone() => new(Color, MainTexture) { Unlit = Unlit, Tiling = Tiling };
}
