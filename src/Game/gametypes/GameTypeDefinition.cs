using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.GameTypes;

/// <summary>
/// Everything that makes one game type: the code stored in the room ("gm"), the name shown, the
/// rules component, which spawn menu and scoreboard it shows and which limits the create form
/// offers. The match manager's list, the create form and the in-game interface all read these,
/// so a new game type is one definition and one rules component.
/// </summary>
public sealed record GameTypeDefinition(
    string LoadName,
    string FullName,
    Func<Entity, GameTypeBehaviour>? AddRules,
    TeamMode SpawnMenu = TeamMode.NoTeams,
    TeamMode Scoreboard = TeamMode.NoTeams,
    bool TimeLimit = true,
    bool ScoreLimit = false)
{
    /// <summary>Adds a rules component of type <typeparamref name="T"/>, disabled until a match of this type starts.</summary>
    public static Func<Entity, GameTypeBehaviour> Rules<T>(Action<T>? configure = null) where T : GameTypeBehaviour, new() =>
        entity => entity.AddComponent<T>(rules =>
        {
            rules.Enabled = false;
            configure?.Invoke(rules);
        });

    /// <summary>The match manager's record of this type, with its rules component added to <paramref name="owner"/> (none when the rules are missing).</summary>
    public GameType Build(Entity owner) => new()
    {
        GameTypeFullName = FullName,
        GameTypeLoadName = LoadName,
        GameTypeBehaviour = AddRules?.Invoke(owner),
        TimeLimitEnabled = TimeLimit,
        ScoreLimitEnabled = ScoreLimit,
        SpawnMenu = SpawnMenu,
        Scoreboard = Scoreboard,
    };

    /// <summary>Checks a list of definitions: load names present, unique and short enough for the room listing.</summary>
    public static void Validate(IReadOnlyList<GameTypeDefinition> types)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (string.IsNullOrWhiteSpace(type.LoadName) || type.LoadName.Length > MaxLoadNameLength)
                throw new InvalidOperationException($"Game type \"{type.FullName}\" has the load name \"{type.LoadName}\"; it needs 1 to {MaxLoadNameLength} characters.");
            if (!seen.Add(type.LoadName))
                throw new InvalidOperationException($"Two game types share the load name \"{type.LoadName}\".");
            if (string.IsNullOrWhiteSpace(type.FullName))
                throw new InvalidOperationException($"Game type \"{type.LoadName}\" has no full name.");
        }
    }

    public const int MaxLoadNameLength = 8;
}
