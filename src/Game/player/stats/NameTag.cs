using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.Player;

// The name floating above a player: takes text with colour tags, as the name-tag rules write it, and
// shows it through the world label beside it (tag colour, tags removed).
public sealed class NameTag : Component
{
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
        label.Text = RichText.Strip(_text);
    }
}
