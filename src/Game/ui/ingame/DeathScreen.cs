using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>
/// What the local player sees while dead: who killed them and with what (the kill feed's source
/// text), and a countdown to the moment the player's own death handling respawns them or, in a game
/// type without automatic respawns, brings the spawn menu back. Only the local player's own death
/// shows it; it goes away on respawn, when a spawn menu shows and when the match ends.
/// </summary>
public sealed class DeathScreen : Component
{
    private static readonly WorldSlot<DeathScreen> s_instance = new();

    public static DeathScreen? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public Entity? Panel;
    public UiText? HeadlineText;
    public UiText? SourceText;
    public UiText? CountdownText;
    public UiImage? AccentBar;

    // The headline's largest font size and the width it must fit in: a long name shrinks it.
    public float HeadlineMaxSize = 30;
    public float HeadlineWidth = 440;

    // Killer name colours as colour tags: the end panel's team colours, the accent without a team.
    public string RedNameColor = EndStandings.RedTextColor;
    public string BlueNameColor = EndStandings.BlueTextColor;
    public string NoTeamNameColor = "#FF9E1F";
    public Engine.Rendering.Color RedBarColor = new(0.86f, 0.24f, 0.22f, 1f);
    public Engine.Rendering.Color BlueBarColor = new(0.22f, 0.45f, 0.92f, 1f);
    public Engine.Rendering.Color NoTeamBarColor = new(1f, 0.62f, 0.12f, 1f);

    private bool _shown;
    private bool _toSpawnMenu;
    private double _respawnAt;
    private int _shownSeconds = int.MinValue;

    public bool IsShown => _shown;

    /// <summary>Game time (seconds) of the respawn the countdown counts to.</summary>
    public double RespawnAt => _respawnAt;

    /// <summary>Whole seconds the countdown shows now.</summary>
    public int ShownSeconds => _shownSeconds;

    protected override void OnCreate()
    {
        instance = this;
        Panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The local player has just died: <paramref name="killer"/> (null or the local player for a death
    /// without another killer) with <paramref name="source"/>, the respawn due <paramref name="respawnDelay"/>
    /// seconds from now, when the death handling runs it.
    /// </summary>
    public void ShowDeath(NetPlayer? killer, string? source, float respawnDelay)
    {
        var local = MatchNet.LocalPlayer;
        source ??= "";
        // The same rule the kill credit uses: another player is one with another nickname.
        bool byOther = killer is not null && (local is null || killer.Nickname != local.Nickname);
        var team = byOther ? killer!.GetPlayerTeam() : Team.none;
        _toSpawnMenu = !RespawnsAutomatically();
        _respawnAt = Time.TimeAsDouble + respawnDelay;
        _shownSeconds = int.MinValue;

        if (HeadlineText is not null)
        {
            HeadlineText.RichText = true;
            HeadlineText.Text = byOther ? Headline(killer!.Nickname, NameColor(team)) : SelfHeadline;
            HeadlineText.FontSize = FittingSize(byOther ? "Killed by ".Length + killer!.Nickname.Length : SelfHeadline.Length, HeadlineWidth, HeadlineMaxSize);
        }
        if (SourceText is not null) SourceText.Text = source;
        if (AccentBar is not null) AccentBar.Color = byOther ? BarColor(team) : NoTeamBarColor;
        _shown = true;
        Panel?.SetActive(true);
        UpdateCountdown();

        string who = byOther ? "killed by " + killer!.Nickname : "you died";
        string next = _toSpawnMenu ? "spawn menu" : "respawn";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Death screen: {who} [{source}], {next} in {respawnDelay:0.#} s"));
    }

    public const string SelfHeadline = "You died";

    /// <summary>"Killed by NAME" with the name in a colour tag; the name's own angle brackets cannot open or close tags.</summary>
    public static string Headline(string? killerName, string color) =>
        "Killed by <color=" + color + ">" + GameManager.PlainName(killerName) + "</color>";

    // Widest a character of the interface font runs, in ems (measured about 0.42 on average).
    private const float WidestCharacterEms = 0.55f;
    private const float SmallestHeadlineSize = 14f;

    /// <summary>The font size at which <paramref name="characters"/> characters fit in <paramref name="width"/>, at most <paramref name="max"/>.</summary>
    public static float FittingSize(int characters, float width, float max) =>
        Math.Clamp(width / (WidestCharacterEms * Math.Max(1, characters)), Math.Min(SmallestHeadlineSize, max), max);

    public string NameColor(Team team) => team switch
    {
        Team.red => RedNameColor,
        Team.blue => BlueNameColor,
        _ => NoTeamNameColor,
    };

    private Engine.Rendering.Color BarColor(Team team) => team switch
    {
        Team.red => RedBarColor,
        Team.blue => BlueBarColor,
        _ => NoTeamBarColor,
    };

    // After the frame's delayed calls, so the panel goes in the very frame the respawn (or the
    // spawn menu) comes, and the number shown is that of the frame drawn.
    protected override void OnAfterAnimation()
    {
        if (!_shown) return;
        if (HideReason() is { } why)
        {
            Hide(why);
            return;
        }
        UpdateCountdown();
    }

    /// <summary>Why the panel must go now, or null while it stays.</summary>
    private string? HideReason()
    {
        var game = GameManager.instance;
        if (game is null) return "no match";
        if (game.IsAlive) return "respawned";
        var ui = InGameUI.instance;
        if (ui is not null && IsOn(ui.EndGamePanel)) return "match over";
        if (!game.MatchActive) return "match over";
        if (ui is not null && (IsOn(ui.DMSpawnMenu) || IsOn(ui.TDMSpawnMenu))) return "spawn menu";
        return null;
    }

    public void Hide(string why)
    {
        if (!_shown) return;
        _shown = false;
        Panel?.SetActive(false);
        Log.Info("Death screen: hidden, " + why);
    }

    private void UpdateCountdown()
    {
        double left = _respawnAt - Time.TimeAsDouble;
        int seconds = left <= 0 ? 0 : (int)Math.Ceiling(left - 1e-6);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (CountdownText is null) return;
        // Written into the widget's own buffer: no string a second while the player is dead.
        var line = new CharWriter(stackalloc char[32]);
        WriteCountdown(ref line, _toSpawnMenu, seconds);
        CountdownText.SetText(line.Written);
    }

    /// <summary>"Respawning in N" or "Spawn menu in N"; at zero the moment itself.</summary>
    public static void WriteCountdown(ref CharWriter line, bool toSpawnMenu, int seconds)
    {
        if (seconds <= 0)
        {
            line.Add(toSpawnMenu ? "Spawn menu..." : "Respawning...");
            return;
        }
        line.Add(toSpawnMenu ? "Spawn menu in " : "Respawning in ");
        line.Add(seconds);
    }

    // The running game type brings the player back by itself (the test type shows its spawn menu instead).
    private static bool RespawnsAutomatically() =>
        GameManager.instance?.CurrentGameType?.GameTypeBehaviour is not GameTypeBehaviour rules || rules.RespawnsAutomatically;

    private static bool IsOn(Entity? panel) => panel is not null && panel.ActiveInHierarchy;
}
