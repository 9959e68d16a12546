using Shooter.Engine.Input;
using Shooter.Game.UI;

namespace Shooter.Game.Player;

/// <summary>
/// The maps' and the vehicles' use hints are written for the default key ("Press F to get in"); the
/// player reads the control they actually have: their own key for Use, or the USE button of the touch
/// set. The last answer is kept, so a hint shown every frame is worked out once.
/// </summary>
public sealed class UseHintText
{
    public const string DefaultPrefix = "Press F ";

    private string? _source;
    private Key _key;
    private bool _touch;
    private string _shown = "";

    public string For(string hint, Key useKey, bool touch)
    {
        if (ReferenceEquals(hint, _source) && useKey == _key && touch == _touch) return _shown;
        _source = hint;
        _key = useKey;
        _touch = touch;
        _shown = Rewrite(hint, useKey, touch);
        return _shown;
    }

    public static string Rewrite(string hint, Key useKey, bool touch)
    {
        if (!hint.StartsWith(DefaultPrefix, StringComparison.Ordinal)) return hint;
        var rest = hint[DefaultPrefix.Length..];
        if (touch) return "Tap USE " + rest;
        return useKey == Key.F ? hint : "Press " + GameControls.KeyLabel(useKey) + " " + rest;
    }
}
