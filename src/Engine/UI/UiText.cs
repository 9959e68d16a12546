using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// Text in a rect: size, colour, alignment, word wrapping and rich-text colour tags. It takes no
/// pointer hits unless told to. The layout is recomputed only when the text or the rect changes.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextRun> _runs = new(4);
    private readonly List<TextPiece> _pieces = new(8);
    // The text is a string, or chars written into a buffer of our own (SetText): a HUD number rewritten
    // every second or every frame then costs no new string. The string of buffered text is made only
    // when someone asks for Text.
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    private int _version;
    private int _laidVersion = -1;
    private float _laidSize;
    private Vector2 _laidRect;
    private TextAlign _laidAlign;
    private bool _laidWrap;
    private bool _laidRich;
    private float _laidFit;
    // The size the pieces were laid out at: the asked size, or smaller when shrunk to fit.
    private float _drawSize;
    // Still wider than the rect at the smallest fitting size: drawn clipped to the rect.
    private bool _clipped;
    private IFontMetrics? _laidMetrics;
    private Vector2 _laidOrigin;

    public UiText()
    {
        PointerHit = false;
    }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_text is not null ? string.Equals(_text, value, StringComparison.Ordinal) : Content.SequenceEqual(value))
            {
                if (_text is null) _text = value;
                return;
            }
            _text = value;
            _version++;
        }
    }

    /// <summary>The text as it is drawn, without making a string of buffered text.</summary>
    public ReadOnlySpan<char> Content => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Copies <paramref name="value"/> into the widget's own buffer: for texts rewritten often (the
    /// clock, the frame-time overlay), formatted into a stack buffer, so nothing is allocated once the
    /// buffer is big enough. Text equal to the current one changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content))
        {
            return;
        }
        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _version++;
    }

    public float FontSize { get; set; } = 18f;
    public TextAlign Align { get; set; } = TextAlign.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    /// <summary>A dark copy one pixel down-right, for text over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>
    /// A box drawn just behind the laid-out text (not the whole rect), so a line stays readable over
    /// a bright sky; fully transparent (the default) draws none.
    /// </summary>
    public Color Backing { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Perceived brightness (0 to 1) the text is drawn with at least: a darker <see cref="UiGraphic.Color"/>
    /// is drawn lifted toward white with its hue kept (the colour itself is unchanged). 0 = off.
    /// </summary>
    public float MinBrightness { get; set; }

    /// <summary>
    /// Above 0: text wider than its rect is drawn smaller until it fits, down to this share of
    /// <see cref="FontSize"/>, and clipped to the rect if even that is too wide (for one-line texts,
    /// such as feed lines, that must not spill over).
    /// </summary>
    public float MinFitScale { get; set; }

    /// <summary>Too wide even at the smallest <see cref="MinFitScale"/> size: drawn clipped to its rect (last drawing).</summary>
    public bool Clipped => _clipped;

    /// <summary>Margin of <see cref="Backing"/> around the text, in interface pixels.</summary>
    public Vector2 BackingPadding { get; set; } = new(8f, 2f);

    /// <summary>Size of the laid-out text in window pixels, from the last drawing.</summary>
    public Vector2 TextSize { get; private set; }

    protected internal override void Draw(UiDrawList list, ScreenRect pixels, float scale, IFontMetrics metrics)
    {
        var content = Content;
        if (content.IsEmpty)
        {
            return;
        }
        var size = MathF.Max(1f, FontSize * scale);
        if (_laidVersion != _version || _laidSize != size || _laidRect != pixels.Size || _laidAlign != Align
            || _laidWrap != Wrap || _laidRich != RichText || _laidFit != MinFitScale || !ReferenceEquals(_laidMetrics, metrics))
        {
            if (RichText)
            {
                Shooter.Engine.UI.RichText.Parse(content, _runs);
            }
            else
            {
                _runs.Clear();
                _runs.Add(new TextRun(0, content.Length, null));
            }
            TextSize = TextLayout.Layout(content, _runs, size, metrics, pixels.Size, Wrap, Align, _pieces);
            _drawSize = size;
            // Glyph widths do not scale exactly with the size: a second try catches the rounding.
            for (int attempt = 0; attempt < 3 && MinFitScale > 0f && TextSize.X > pixels.Size.X && pixels.Size.X > 0f; attempt++)
            {
                float floor = MathF.Max(1f, size * MinFitScale);
                if (_drawSize <= floor) break;
                _drawSize = MathF.Max(floor, MathF.Floor(_drawSize * pixels.Size.X / TextSize.X * 100f) / 100f);
                TextSize = TextLayout.Layout(content, _runs, _drawSize, metrics, pixels.Size, Wrap, Align, _pieces);
            }
            _clipped = MinFitScale > 0f && TextSize.X > pixels.Size.X + 0.5f;
            _laidOrigin = new Vector2(float.MaxValue);
            foreach (var piece in _pieces)
            {
                _laidOrigin = Vector2.Min(_laidOrigin, piece.Offset);
            }
            _laidVersion = _version;
            _laidSize = size;
            _laidRect = pixels.Size;
            _laidAlign = Align;
            _laidWrap = Wrap;
            _laidRich = RichText;
            _laidFit = MinFitScale;
            _laidMetrics = metrics;
        }
        var color = MinBrightness > 0f ? Lift(DrawColor, MinBrightness) : DrawColor;
        if (Backing.a > 0f && _pieces.Count > 0)
        {
            var pad = BackingPadding * scale;
            var at = pixels.Min + _laidOrigin - pad;
            var box = TextSize + 2 * pad;
            list.Rect(new ScreenRect(at.X, at.Y, box.X, box.Y), Backing.WithAlpha(Backing.a * color.a));
        }
        // Buffered text is drawn from the buffer itself: the list is drawn before anything can write to it again.
        ReadOnlyMemory<char> drawn = _text is not null ? _text.AsMemory() : _chars.AsMemory(0, _charCount);
        if (_clipped) list.ClipPush(pixels);
        if (Shadow)
        {
            var shadow = new Color(0f, 0f, 0f, color.a * 0.75f);
            var offset = new Vector2(MathF.Max(1f, MathF.Round(_drawSize / 14f)));
            foreach (var piece in _pieces)
            {
                list.Text(drawn.Slice(piece.Start, piece.Length), pixels.Min + piece.Offset + offset, _drawSize, shadow);
            }
        }
        foreach (var piece in _pieces)
        {
            var pieceColor = piece.Color is { } tag ? tag.WithAlpha(tag.a * color.a) : color;
            list.Text(drawn.Slice(piece.Start, piece.Length), pixels.Min + piece.Offset, _drawSize, pieceColor);
        }
        if (_clipped) list.ClipPop();
    }

    private static Color Lift(Color c, float minBrightness)
    {
        float brightness = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        if (brightness >= minBrightness || brightness >= 1f) return c;
        // The share of white that brings the brightness up to the floor.
        float t = (minBrightness - brightness) / (1f - brightness);
        return new Color(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    }
}
