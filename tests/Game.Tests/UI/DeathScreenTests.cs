/*
 * Plays short in-memory matches, has one peer killed, and reads the death panel back through small
 * helpers that run inside that peer's world. Most tests follow one path: start a match, spawn,
 * send lethal damage, step frames until the panel shows, then compare its texts, its log lines and
 * the peer's clock with the scheduled respawn time. Two tests call the panel's headline and
 * font-size functions directly, with no match. The last lays the panel out in a UI fixture at
 * several window sizes and checks its rectangle against its neighbours.
 */
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

// What a dead player sees on its own peer: who killed it and with what, and the countdown to the
// respawn its death handling scheduled. Deaths come from other worlds over the in-memory service.
public sealed class DeathScreenTests
{
    private const int TeamDeathmatch = 0;
    private const int Deathmatch = 1;
    private const int TestType = 2;

    /// <summary>
    /// The instance is read inside the peer's own world, so each peer yields its own panel. A
    /// missing panel throws with the peer's name instead of failing later on a null. The text
    /// helpers call this from within another Do on the same peer, so Do has to allow nesting.
    /// </summary>
    private static DeathScreen Screen(MatchPeer p) => p.Do(() => DeathScreen.instance) ?? throw new InvalidOperationException($"{p} has no death screen.");

    private static string Headline(MatchPeer p) => p.Do(() => Screen(p).HeadlineText!.Text);
    private static string Source(MatchPeer p) => p.Do(() => Screen(p).SourceText!.Text);
    private static string Countdown(MatchPeer p) => p.Do(() => Screen(p).CountdownText!.Text);
    /// <summary>
    /// Needs both the screen's own flag and an active panel, so a false result means that at least
    /// one of them is off.
    /// </summary>
    private static bool Shown(MatchPeer p) => p.Do(() => Screen(p).IsShown && Screen(p).Panel!.ActiveInHierarchy);
    /// <summary>
    /// The peer's own world clock, the one RespawnAt is compared with.
    /// </summary>
    private static double Now(MatchPeer p) => p.Do(() => p.World.Time.TimeAsDouble);
    /// <summary>
    /// Counts over the whole log by case-sensitive substring, so an expected 1 also fails if the
    /// line was written again on a later frame.
    /// </summary>
    private static int Lines(MatchPeer p, string text) => p.Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Nobody and Left deal their damage the same way, with no attacker; they differ only in the
    /// source name the panel should show.
    /// </summary>
    public enum Killer { Other, Self, Nobody, Left }

    // Who the kill report names, the source, and what the victim's panel and log then say.
    public static TheoryData<string, Killer, string, bool, string, string> Deaths => new()
    {
        { "a kill by another player", Killer.Other, "Pistol", false, "Killed by <color=#FF9E1F>Bob</color>", "Death screen: killed by Bob [Pistol], respawn in 5 s" },
        { "the suicide key", Killer.Self, "World", true, DeathScreen.SelfHeadline, "Death screen: you died [World], respawn in 5 s" },
        { "a fall", Killer.Self, "Falling", true, DeathScreen.SelfHeadline, "Death screen: you died [Falling], respawn in 5 s" },
        { "a road kill without a driver", Killer.Nobody, "RoadKill", false, DeathScreen.SelfHeadline, "Death screen: you died [Crashed], respawn in 5 s" },
        { "a shot from a player who has left", Killer.Left, "Shotgun", false, DeathScreen.SelfHeadline, "Death screen: you died [Shotgun], respawn in 5 s" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_victim_alone_sees_who_killed_it_and_with_what(string what, Killer killer, string source, bool self, string headline, string logLine)
    {
        // The description only labels the case in the test output; the discard marks it as
        // deliberately unused.
        _ = what;
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: Deathmatch);
        // Cid takes no part in any of the deaths and stands for the uninvolved onlooker.
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        switch (killer)
        {
            case Killer.Other: bob.SendDamage(ann, 150, source); break;
            case Killer.Self: ann.SendDamage(ann, 999, source, selfInflicted: self); break;
            // The attacker's handle arrives empty: a driverless vehicle, or a peer gone since.
            default: ann.Do(() => ann.StatsOf(ann)!.ApplyPlayerDamage(150, source, null!, 1f, self)); break;
        }
        h.RunUntil(() => Shown(ann), "Ann's death screen");
        h.Step(2);

        Assert.Equal(headline, Headline(ann));
        // A road kill without a driver arrives as "RoadKill" but is shown as "Crashed"; the other
        // rows show their source name unchanged.
        Assert.Equal(killer == Killer.Nobody ? "Crashed" : source, Source(ann));
        // Only a few frames have passed, so slightly less than 5 s is left and rounding up still
        // gives 5.
        Assert.Equal("Respawning in 5", Countdown(ann));
        Assert.Equal(1, Lines(ann, logLine));
        // The feed line and the panel name the same source.
        Assert.Single(ann.Log.Lines, l => l.Message.StartsWith("Feed: ", StringComparison.Ordinal) && l.Message.EndsWith("[" + Source(ann) + "] Ann", StringComparison.Ordinal));
        foreach (var other in new[] { bob, cid })
        {
            Assert.False(Shown(other));
            Assert.Equal(0, Lines(other, "Death screen:"));
        }
    }

    [Theory]
    [InlineData("red", "#E5484D")]
    [InlineData("blue", "#4C7DFF")]
    public void In_a_team_game_the_killers_name_shows_in_its_team_colour(string killerSide, string color)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], gameType: TeamDeathmatch);
        var (ann, bob) = (peers[0], peers[1]);
        // The victim takes the opposite side, so the killer is an enemy and the colour can only
        // come from the killer's team.
        string victimSide = killerSide == "red" ? "blue" : "red";
        ann.Do(() => ann.GameManager.SpawnPlayer(victimSide));
        bob.Do(() => bob.GameManager.SpawnPlayer(killerSide));
        // Ann's world must already know Bob's side before the shot, because her panel takes the
        // colour from it.
        h.RunUntil(() => ann.StatsOf(bob) is { } s && s.PlayerTeam.ToString() == killerSide && bob.StatsOf(ann) is not null, "both players everywhere with their sides");

        bob.SendDamage(ann, 150, "Assault Rifle");
        h.RunUntil(() => Shown(ann), "Ann's death screen");
        Assert.Equal($"Killed by <color={color}>Bob</color>", Headline(ann));
        Assert.Equal("Assault Rifle", Source(ann));
        // The bar over the panel takes the killer's side too.
        var bar = ann.Do(() => Screen(ann).AccentBar!.Color);
        Assert.Equal(killerSide == "red" ? Screen(ann).RedBarColor : Screen(ann).BlueBarColor, bar);
    }

    [Fact]
    public void The_countdown_counts_whole_seconds_to_the_respawn_the_death_scheduled_and_goes_with_it()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], gameType: Deathmatch);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        bob.SendDamage(ann, 150, "Knife");
        h.RunUntil(() => Shown(ann), "Ann's death screen");
        // Taken when the panel is first seen, which can be a little after the death that fixed the
        // respawn time. The range below therefore allows 0.05 s less than the full delay but
        // almost nothing more.
        double died = Now(ann);
        double due = ann.Do(() => Screen(ann).RespawnAt);
        Assert.InRange(due - died, ann.GameManager.RespawnDelay - 0.05, ann.GameManager.RespawnDelay + 0.001);

        // Every frame until the respawn, the number is the seconds left rounded up.
        var seen = new List<int>();
        while (ann.Do(() => !ann.GameManager.IsAlive))
        {
            double left = due - Now(ann);
            // With 4.98 s left this gives 5, and with 4.0 s left it gives 4. The small subtraction
            // stops a rounding error such as 4.0000001 from becoming 5.
            int expected = (int)Math.Ceiling(left - 1e-6);
            if (Shown(ann))
            {
                Assert.Equal($"Respawning in {expected}", Countdown(ann));
                // Records a number only when it changes, so a skipped second or one that came back
                // would break the expected sequence.
                if (seen.Count == 0 || seen[^1] != expected) seen.Add(expected);
            }
            // Also bounds the loop, which would otherwise run forever if the respawn never came.
            Assert.True(left > -0.05, $"still dead {-left:0.000} s after the countdown ran out");
            h.Step();
        }
        // There is no 0 in the sequence: the panel is gone before the count could reach it.
        Assert.Equal([5, 4, 3, 2, 1], seen);
        // Back in play within a frame of the moment counted to, and the panel went in that frame.
        Assert.InRange(Now(ann) - due, -0.001, 1.5 / 60);
        Assert.False(Shown(ann));
        Assert.Equal(1, Lines(ann, "Death screen: hidden, respawned"));
        Assert.Equal(1, Lines(ann, "Ann respawns"));
    }

    [Fact]
    public void In_the_test_type_it_counts_to_the_spawn_menu_and_leaves_the_screen_to_it()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], gameType: TestType, map: 2);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        bob.SendDamage(ann, 150, "Pistol");
        h.RunUntil(() => Shown(ann), "Ann's death screen");
        Assert.Equal("Spawn menu in 5", Countdown(ann));
        Assert.Equal(1, Lines(ann, "Death screen: killed by Bob [Pistol], spawn menu in 5 s"));
        // Read while the panel is still up, to compare with the moment the menu opens.
        double due = ann.Do(() => Screen(ann).RespawnAt);

        var menu = ann.Do(() => InGameUI.instance!.DMSpawnMenu!);
        h.RunUntil(() => ann.Do(() => menu.ActiveInHierarchy), "the spawn menu", 400);
        // The upper limit is one and a half frames at 60 per second, 25 ms.
        Assert.InRange(Now(ann) - due, -0.001, 1.5 / 60);
        Assert.False(Shown(ann));
        Assert.Equal(1, Lines(ann, "Death screen: hidden, spawn menu"));
        // Still dead at the menu: nothing brings the panel back.
        h.RunFor(1f);
        Assert.False(Shown(ann));
        Assert.False(ann.GameManager.IsAlive);
    }

    [Fact]
    public void The_end_of_the_match_takes_the_panel_away_so_the_end_panel_is_not_covered()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], gameType: Deathmatch);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        bob.SendDamage(ann, 150, "Pistol");
        h.RunUntil(() => Shown(ann), "Ann's death screen");
        h.RunFor(1f);
        // Raises the end event directly instead of playing out the time limit. One second of the
        // countdown has gone, so the panel cannot be disappearing because its time ran out.
        ann.Do(() => EventManager.TriggerEvent("GameTypeEndGame"));
        h.Step(2);
        Assert.True(ann.Do(() => InGameUI.instance!.EndGamePanel!.ActiveInHierarchy));
        Assert.False(Shown(ann));
        Assert.Equal(1, Lines(ann, "Death screen: hidden, match over"));
        // The respawn moment passes with the match over: no respawn, and the panel stays away.
        h.RunFor(ann.GameManager.RespawnDelay);
        Assert.False(Shown(ann));
        // A full delay on top of the second already spent puts the clock past the scheduled
        // respawn, so a respawn still pending would have been logged by now.
        Assert.Equal(0, Lines(ann, "Ann respawns"));
    }

    [Fact]
    public void A_killers_name_cannot_bring_its_own_colour_tags_into_the_headline()
    {
        string headline = DeathScreen.Headline("<color=#00FF00>Eve</color>", "#E5484D");
        var runs = new List<TextRun>();
        RichText.Parse(headline, runs);
        // Stripping removes the real tags only. The name's own brackets survive as parentheses,
        // which shows they were turned into plain text.
        Assert.Equal("Killed by (color=#00FF00)Eve(/color)", RichText.Strip(headline));
        // Exactly one coloured run means the colour passed in is the only one that took effect.
        // Its start and length index the marked-up string, not the stripped one.
        var colored = Assert.Single(runs, r => r.Color is not null);
        Assert.Equal("(color=#00FF00)Eve(/color)", headline.Substring(colored.Start, colored.Length));
    }

    [Theory]
    [InlineData(2, 30)]
    [InlineData(13, 30)]
    [InlineData(34, 30)]
    [InlineData(42, 26)]
    public void A_long_name_shrinks_the_headline_to_fit_and_a_short_one_keeps_the_full_size(int characters, float max)
    {
        float size = DeathScreen.FittingSize(characters, 440, max);
        // 14 is the smallest size allowed, and at that size the line may be wider than 440. The
        // 42-character case needs shrinking: 42 × 0.55 × 26 is about 601, so the size must drop to
        // about 19.
        Assert.InRange(size, 14, max);
        // At the widest the font's characters run, the line still fits.
        Assert.True(size * 0.55f * characters <= 440.01f || size == 14, $"{characters} characters at {size}");
        // 24 characters at size 30 take 24 × 0.55 × 30 = 396, which fits in 440, so names up to
        // that length must not shrink.
        if (characters <= 24) Assert.Equal(max, size);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 800, 600)]
    [InlineData(true, 800, 600)]
    [InlineData(true, 1280, 1024)]
    [InlineData(true, 2340, 1080)]
    public void The_panel_keeps_clear_of_the_kill_feed_the_chat_and_every_touch_control(bool touch, int width, int height)
    {
        using var f = new MatchUiFixture(touch);
        // Dead: the controls that act on the player are hidden, so the panel takes the bottom centre
        // (it used to squeeze between the joystick and the buttons, off the middle).
        f.Game.MatchActive = true;
        f.Game.IsAlive = false;
        f.Peer.Do(() => ((Engine.Platform.HeadlessHost)f.Peer.World.Host).SetResolution(width, height, false));
        var panel = f.Peer.Do(() => DeathScreen.instance!.Panel!);
        // Switched on by hand, since only the layout matters here and nobody is killed.
        f.Peer.Do(() => panel.SetActive(true));
        // The new resolution and the activated panel need frames to be laid out before their
        // rectangles are read.
        f.Step(2);
        var rect = panel.GetComponent<UiRect>()!.Rect;
        var screen = f.Ui.Entity.GetComponent<UiRect>()!.Rect;
        Assert.True(MathF.Abs(rect.X + rect.Width / 2 - (screen.X + screen.Width / 2)) < 0.5f, $"the death screen {rect} is off the middle of {screen}");
        var others = new List<(string Name, ScreenRect Rect)>
        {
            ("kill feed", f.Ui.KillfeedPanel!.Entity.GetComponent<UiRect>()!.Rect),
            ("chat", f.Ui.ChatPanel!.Entity.GetComponent<UiRect>()!.Rect),
        };
        var shown = f.Controls.Entity.GetComponentsInChildren<Player.FixedButton>().Where(b => b.Entity.ActiveInHierarchy).ToList();
        Assert.DoesNotContain(shown, b => b.Entity.Name is "Fire" or "Reload" or "Jump" or "Swap");
        Assert.False(f.Controls.joystick!.Entity.ActiveInHierarchy);
        // Shows that the list of visible buttons is not empty; on an empty list the check for
        // absent action buttons would pass without proving anything.
        Assert.Contains(shown, b => b.Entity.Name == "Pause");
        others.AddRange(shown.Select(b => (b.Entity.Name, b.Entity.GetComponent<UiRect>()!.Rect)));
        others.Add(("chat button", f.Peer.World.Find("ChatButton")!.GetComponent<UiRect>()!.Rect));
        foreach (var (name, other) in others)
        {
            var overlap = rect.Intersect(other);
            // Rectangles overlap only if the intersection has both width and height, so panels
            // that merely share an edge count as clear.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"the death screen {rect} overlaps {name} {other}");
        }
    }
}
