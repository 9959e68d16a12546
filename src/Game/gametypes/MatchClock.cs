using Shooter.Engine.UI;

namespace Shooter.Game.GameTypes;

// The arithmetic of the match clock, shared by every game type. Kept free of components so the
// edge cases (wrap-around of the server clock, flooring, the unlimited case) are easy to pin down.
public static class MatchClock
{
    public const string UnlimitedText = "Unlimited";
    public const int UnlimitedFontSize = 50;

    // Seconds left of a match of limitMinutes that started at startMs on the server clock.
    // The difference is taken in wrapping 32-bit arithmetic so a clock that wrapped since the
    // start still gives the true elapsed time.
    public static float TimeLeft(float limitMinutes, int nowMs, int startMs)
    {
        int elapsedMs = unchecked(nowMs - startMs);
        return limitMinutes * 60f - elapsedMs / 1000f;
    }

    // Seconds of the end screen already gone for a peer that shows it now: the room's end time
    // counts only when it belongs to this match (not before its start) and lies within the wait;
    // otherwise (an end time left from the last match, a clock from the future, a hostile value)
    // the wait counts from now.
    public static float EndScreenElapsed(int nowMs, int endMs, int startMs, float waitSeconds)
    {
        if (unchecked(endMs - startMs) < 0) return 0f;
        int elapsedMs = unchecked(nowMs - endMs);
        if (elapsedMs < 0 || !(elapsedMs / 1000f <= waitSeconds)) return 0f;
        return elapsedMs / 1000f;
    }

    public static (int Minutes, int Seconds) Split(float timeLeft)
    {
        int minutes = (int)MathF.Floor(timeLeft / 60f);
        int seconds = (int)MathF.Floor(timeLeft - minutes * 60f);
        return (minutes, seconds);
    }

    // Longest text Write makes: two signed 32-bit numbers and the colon.
    public const int MaxLength = 23;

    // "{0:0}:{1:00}": minutes as many digits as needed, seconds always two.
    public static string Format(int minutes, int seconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(Write(minutes, seconds, text));
    }

    // The same text into a buffer of at least MaxLength chars, without a string: the HUD's clock.
    public static ReadOnlySpan<char> Write(int minutes, int seconds, Span<char> into)
    {
        var text = new CharWriter(into);
        text.Add(minutes);
        text.Add(':');
        text.Add(seconds, minDigits: 2);
        return text.Written;
    }

    public static string Format(float timeLeft)
    {
        var (m, s) = Split(timeLeft);
        return Format(m, s);
    }
}
