using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>A coloured rectangle, or a sprite tinted by the colour; alpha fades it.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shows only this fraction of the image from the left (bars).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keeps the sprite's proportions inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(UiDrawList list, ScreenRect pixels, float scale, IFontMetrics metrics)
    {
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill < 1f)
        {
            pixels = pixels with { Width = pixels.Width * fill };
        }
        if (Sprite is null)
        {
            list.Rect(pixels, DrawColor);
            return;
        }
        if (PreserveAspect && Sprite.Height > 0 && pixels.Height > 0f)
        {
            var aspect = (float)Sprite.Width / Sprite.Height;
            var width = MathF.Min(pixels.Width, pixels.Height * aspect);
            var height = width / aspect;
            pixels = new ScreenRect(pixels.X + (pixels.Width - width) / 2f, pixels.Y + (pixels.Height - height) / 2f, width, height);
        }
        list.Sprite(pixels, Sprite, DrawColor);
    }
}
