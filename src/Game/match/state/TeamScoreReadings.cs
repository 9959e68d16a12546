using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Match;

// The last good reading of each team score in the current room. Any peer can write the score
// properties; a value that is not a whole number in 0..MaxTeamScore reads as the last good one,
// with one log line per bad value seen (the display reads every frame).
internal sealed class TeamScoreReadings
{
    public const int MaxTeamScore = 1_000_000;

    private static readonly WorldSlot<TeamScoreReadings> s_current = new();

    private NetRoom? _room;
    private int _red;
    private int _blue;
    private object? _loggedRed;
    private object? _loggedBlue;

    public static TeamScoreReadings Current => s_current.Value ??= new TeamScoreReadings();

    public int Read(Team team, string key, NetRoom? room)
    {
        if (room is null) return 0;
        if (!ReferenceEquals(room, _room))
        {
            // A new room starts from nothing.
            _room = room;
            _red = _blue = 0;
            _loggedRed = _loggedBlue = null;
        }
        ref int lastGood = ref team == Team.blue ? ref _blue : ref _red;
        ref object? logged = ref team == Team.blue ? ref _loggedBlue : ref _loggedRed;
        if (!room.Properties.TryGetValue(key, out var raw) || raw is null)
        {
            lastGood = 0;
            logged = null;
            return 0;
        }
        if (raw is int value && value >= 0 && value <= MaxTeamScore)
        {
            lastGood = value;
            logged = null;
            return value;
        }
        if (!Equals(raw, logged))
        {
            logged = raw;
            World.Current.Log.Warning($"Room property \"{key}\" holds {Describe(raw)}, not a team score in 0..{MaxTeamScore}; reading the last good value {lastGood}.");
        }
        return lastGood;
    }

    public int LastGood(Team team) => team == Team.blue ? _blue : _red;

    private static string Printable(string s) => string.Create(s.Length, s, (span, text) =>
    {
        for (int i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
    });

    private static string Describe(object raw) => raw switch
    {
        string s => "the text \"" + Printable(s.Length > 32 ? s[..32] + "..." : s) + "\"",
        IFormattable f => raw.GetType().Name + " " + f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => "a " + raw.GetType().Name,
    };
}
