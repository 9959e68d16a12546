/*
 * Checks match time at two levels: the pure MatchClock functions that turn millisecond clock
 * readings into seconds and text, and whole matches where several peers share one start time held
 * as a room property. The match tests never wait minutes: StartAgo rewrites that property into the
 * past, a few frames carry it to the others, and each peer's GameManager then works out its own
 * remaining time. EndCounter objects listen for the end event on single peers, so a repeated or
 * missing end shows up as a wrong count.
 */
using Shooter.Game.GameTypes;
using Shooter.Game.Match;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.GameTypes;

public sealed class MatchClockTests
{
    /// <summary>
    /// Rounding down matters at the edges: 59.99 s must read 0:59 rather than 0:60 or 1:00. Minutes
    /// are not folded into hours, so 6000.5 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "2:05")]
    [InlineData(600f, "10:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0f, "0:00")]
    [InlineData(6000.5f, "100:00")]
    public void TimerTextFloorsMinutesAndSeconds(float timeLeft, string text) =>
        Assert.Equal(text, MatchClock.Format(timeLeft));

    /// <summary>
    /// The limit is in minutes and both clock readings are in milliseconds: 181,000 - 1,000 is 180
    /// s, which leaves 420 of 600. In the wrapped case the int subtraction overflows back to 3,000
    /// ms, so 57 of 60 s remain.
    /// </summary>
    [Theory]
    [InlineData(10f, 1_000, 1_000, 600f)]
    [InlineData(10f, 181_000, 1_000, 420f)]
    // The server clock wrapped past int.MaxValue since the start: still 3 seconds elapsed.
    [InlineData(1f, int.MinValue + 1_000, int.MaxValue - 1_999, 57f)]
    public void TimeLeftUsesWrappingElapsedTime(float limit, int now, int start, float left) =>
        Assert.Equal(left, MatchClock.TimeLeft(limit, now, start), 3);

    // How much of the end screen a peer that shows it now has missed, from the room's end time.
    [Theory]
    [InlineData(20_000, 14_000, 1_000, 6f)]      // 6 s into the 15 s wait
    [InlineData(14_000, 14_000, 1_000, 0f)]      // shown as the host ended
    [InlineData(30_000, 14_000, 1_000, 0f)]      // past the wait: the next map is late, count it whole
    [InlineData(20_000, 500, 1_000, 0f)]         // the end of the last match, before this one's start
    [InlineData(20_000, 25_000, 1_000, 0f)]      // an end in the future
    [InlineData(int.MinValue + 2_000, int.MaxValue - 2_999, int.MaxValue - 60_000, 5f)] // the clock wrapped
    public void EndScreenElapsedCountsOnlyThisMatchsEndWithinTheWait(int now, int end, int start, float elapsed) =>
        Assert.Equal(elapsed, MatchClock.EndScreenElapsed(now, end, start, 15f), 3);

    // Moves the shared start so that the match has `left` seconds to go, as the host's write would.
    private static void StartAgo(MatchPeer host, float limitMinutes, float left) => host.Do(() =>
        host.Client.Room!.SetProperty(MatchProps.StartTime,
            unchecked(host.Client.ServerTime - (int)((limitMinutes * 60f - left) * 1000f))));

    [Fact]
    public void EveryPeerRunsTheSameClockFromTheSharedStart()
    {
        using var h = new MatchHarness();
        // The timeLimit argument picks a menu choice and is not a number of minutes: choice 5
        // gives the 10 minutes asserted below, which StartAgo must be given as well.
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], timeLimit: 5);
        StartAgo(peers[0], 10, 125.7f);
        h.Step(3);
        foreach (var p in peers)
        {
            Assert.Equal(10f, p.GameManager.GameTimeLimit);
            // The start was put 474.3 s back (600 - 125.7). The lower bound allows for the frames
            // stepped since then.
            Assert.InRange(p.GameManager.GameTimeLeft, 125.5f, 125.7f);
            Assert.Equal("2:05", MatchClock.Format(p.GameManager.GameTimeLeft));
        }
    }

    [Fact]
    public void AJoinerThreeMinutesInSeesSevenMinutesLeft()
    {
        using var h = new MatchHarness();
        var host = h.StartMatch(["Ann"], timeLimit: 5)[0];
        StartAgo(host, 10, 420f);
        var late = h.AddPeer("Bob", "Bob");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch, "late joiner in");
        h.Step();
        // Loading takes the joiner some time, so the clock has already dropped below 7:00 and its
        // first digit is 6.
        Assert.Equal("6", MatchClock.Format(late.GameManager.GameTimeLeft)[..1]);
        Assert.InRange(late.GameManager.GameTimeLeft, 415f, 420f);
        Assert.True(late.Log.Contains(Shooter.Engine.LogLevel.Info, "Match clock: 6:5"), "the joiner logs where the clock stands");
    }

    [Fact]
    public void AnUnlimitedMatchNeverEndsByTime()
    {
        using var h = new MatchHarness();
        var host = h.StartMatch(["Ann"], timeLimit: 0)[0];
        Assert.Equal(0f, host.GameManager.GameTimeLimit);
        // With a limit of 0 minutes and -100,000 s left, the start lands 100,000 s in the past,
        // far beyond any limit that was wrongly applied.
        StartAgo(host, 0, -100_000f);
        h.RunFor(2f);
        Assert.True(host.GameManager.MatchActive);
        // Without a limit the remaining time is held at 1, so a check for time at or below zero
        // cannot fire.
        Assert.Equal(1f, host.GameManager.GameTimeLeft);
    }

    [Fact]
    public void TheHostEndsATimedMatchOnceAndEveryPeerMovesOnFifteenSecondsLater()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], timeLimit: 1);
        // The counters must listen before the start is moved, or the end could come unheard.
        var ends = peers.Select(p => Count(p, "GameTypeEndGame")).ToArray();
        StartAgo(peers[0], 1, 0.5f);
        h.RunUntil(() => !peers[0].GameManager.MatchActive, "the host's clock runs out");
        // Taken on the frame the host ends, before the extra second is run, because the
        // fifteen-second wait is measured from here.
        int endFrame = h.Worlds.Frames;
        h.RunFor(1f);

        foreach (var p in peers)
        {
            Assert.False(p.GameManager.MatchActive);
            Assert.Equal(0f, p.GameManager.GameTimeLeft);
            Assert.False(p.GameManager.CanSpawn);
            Assert.Equal(GameTypeBehaviour.TimeLimitReason, p.GameManager.EndGameReason);
        }
        Assert.All(ends, e => Assert.Equal(1, e.Calls));

        // A peer joining during the end screen gets the one buffered end.
        var late = h.AddPeer("Dan", "Dan");
        var lateEnds = new EndCounter();
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.Client.InRoom && !late.Client.IsLoadingScene, "late joiner in the room");
        // Listening starts once the scene has loaded and before the end reason is awaited, so the
        // buffered end is still caught.
        late.Do(() => EventManager.StartListening("GameTypeEndGame", lateEnds.Heard));
        h.RunUntil(() => late.GameManager.EndGameReason == GameTypeBehaviour.TimeLimitReason, "late joiner sees the end");
        h.Step(5);
        Assert.Equal(1, lateEnds.Calls);

        h.RunUntil(() => peers.All(p => p.World.Scenes.Active.Name == "Dockyard" && p.InMatch && p.GameManager.MatchActive),
            "next map of the rotation", maxFrames: h.Worlds.FramesFor(16.5f));
        // The bound runs from the host's end, not from this wait: at least 15 s, and at most one
        // more for loading the map.
        Assert.InRange(h.Worlds.Frames - endFrame, h.Worlds.FramesFor(15f), h.Worlds.FramesFor(16f));
        Assert.Equal(1, lateEnds.Calls);
    }

    private static EndCounter Count(MatchPeer peer, string eventName)
    {
        var counter = new EndCounter();
        peer.Do(() => EventManager.StartListening(eventName, counter.Heard));
        return counter;
    }

    private sealed class EndCounter
    {
        public int Calls;
        public void Heard() => Calls++;
    }
}
