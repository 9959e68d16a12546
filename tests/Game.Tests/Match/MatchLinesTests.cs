/*
 * Plays short matches between one to three peers and checks what shows up in the peers' own logs:
 * join, leave, kill, chat and ambient-sound lines, and also which lever entities a shared call
 * marks. A test gets its peers from StartMatch, acts on one of them inside Do, then runs frames
 * with RunUntil until the others show the result. Shared calls go through GameManagerNetView.Call
 * with the method's name as a string, so renaming such a method on GameManager means changing the
 * string here too. Warnings a test provokes are announced with ExpectLog before the step that logs
 * them.
 */
using Shooter.Engine;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

// Kill-feed, chat, join and leave lines and the ambient player, on every peer of a match.
public sealed class MatchLinesTests
{
    /// <summary>
    /// Looks at Info entries in this one peer's log, so a line logged as a warning, or on another
    /// peer, does not count.
    /// </summary>
    private static bool Saw(MatchPeer peer, string line) => peer.Log.Contains(LogLevel.Info, line);

    [Fact]
    public void JoinAndLeaveLinesNameThePeerInGreenAndRed()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        Assert.True(Saw(peers[0], "Feed: <color=green>Bob</color> joined the game!"));
        Assert.True(Saw(peers[0], "Feed: <color=green>Cid</color> joined the game!"));
        Assert.True(Saw(peers[1], "Feed: <color=green>Cid</color> joined the game!"));
        // A peer does not announce its own arrival to itself.
        Assert.False(Saw(peers[2], "Feed: <color=green>Cid</color> joined"));

        // Bob leaves through his own client and the other two hear of it over the network, so
        // frames must run until both have the line.
        peers[1].Do(() => peers[1].Client.LeaveRoom());
        h.RunUntil(() => Saw(peers[0], "Feed: <color=red>Bob</color> left the game!")
            && Saw(peers[2], "Feed: <color=red>Bob</color> left the game!"), "leave lines");
    }

    [Fact]
    public void KillFeedAndChatLinesReachEveryPeerWithTheirExactText()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var victim = peers[1];
        victim.Do(() =>
        {
            // Bob is the only caller, and the check below includes his own log, so CallTarget.All
            // has to reach the sender as well. The chat call passes a player rather than a name,
            // and the line must still show the nickname: "Chat: Bob: gg".
            var view = victim.GameManager.GameManagerNetView!;
            view.Call("AddKillFeedEntry", CallTarget.All, "Ann", "Assault Rifle", "Bob");
            view.Call("AddChatMessage", CallTarget.All, "gg", victim.Client.Local);
        });
        h.RunUntil(() => peers.All(p => Saw(p, "Feed: Ann [Assault Rifle] Bob") && Saw(p, "Chat: Bob: gg")), "lines everywhere");
    }

    [Fact]
    public void AnAmbientClipReplacesThePlayingOneWithBothMessages()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var a = peers[0];
        var gm = a.GameManager;
        a.Do(() =>
        {
            // Index 2, sent below, is the last valid one in a list of three.
            Assert.Equal(3, gm.AmbientAudioclips.Length);
            gm.AmbientPlay(0, true, 1f);
            Assert.True(gm.AmbientAudioSource!.IsPlaying);
            // The log is read straight after this Do with no frame run, so the caller's own copy
            // of the call must take effect at once. AllBuffered also keeps it for Cid, who joins
            // later.
            gm.GameManagerNetView!.Call("SyncAmbientSoundNetwork", CallTarget.AllBuffered, 2);
        });
        string clip = gm.AmbientAudioclips[2].Name;
        var lines = a.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Feed: <color=")).ToList();
        int stopped = lines.IndexOf("Feed: <color=red>Ambient sound stopped!</color>");
        int playing = lines.IndexOf("Feed: <color=green>Now playing: </color>" + clip);
        // IndexOf gives -1 for a missing line, and this one test covers both: with stopped at 0
        // and playing at -1, the second comparison fails.
        Assert.True(stopped >= 0 && playing > stopped, string.Join("\n", lines));
        var source = gm.AmbientAudioSource!;
        // Loop off and volume 0.75 differ from the true and 1f passed to AmbientPlay, so settings
        // left over from the first clip would show here.
        Assert.Equal((clip, false, 0.75f, true), (source.Clip!.Name, source.Loop, source.Volume, source.IsPlaying));

        // The other peer had nothing playing: only the "Now playing" line.
        h.RunUntil(() => Saw(peers[1], "Feed: <color=green>Now playing: </color>" + clip), "ambient on the other peer");
        Assert.False(Saw(peers[1], "Ambient sound stopped!"));

        // A peer joining later hears the buffered call too.
        var late = h.AddPeer("Cid", "Cid");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch && Saw(late, "Feed: <color=green>Now playing: </color>" + clip), "late joiner's ambient");
    }

    [Fact]
    public void AnAmbientIndexOutsideTheListIsDroppedWithAWarning()
    {
        using var h = new MatchHarness();
        var a = h.StartMatch(["Ann"])[0];
        a.Test.ExpectLog(LogLevel.Warning, "no ambient clip 7");
        // Called directly, not through the net view, so the warning is expected on this peer
        // alone. The list has three clips, which puts 7 outside it.
        a.Do(() => a.GameManager.SyncAmbientSoundNetwork(7));
        Assert.False(a.Do(() => a.GameManager.AmbientAudioSource!.IsPlaying));
    }

    /// <summary>
    /// Test code does not call SetTriggered itself; it is reached through SyncInteractableState on
    /// the entity named "Lever".
    /// </summary>
    private sealed class TriggerProbe : Component
    {
        /// <summary>
        /// A count instead of a flag, so that marking the same lever twice would show as 2.
        /// </summary>
        public int Triggered;
        public void SetTriggered(bool value) { if (value) Triggered++; }
    }

    [Fact]
    public void AUsedTriggerIsMarkedOnEveryPeerOnlyOnItsActiveNamedEntity()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var probes = peers.Select(p => p.Do(() =>
        {
            // Both entities are called "Lever". The inactive one is created first, so a lookup
            // that ignored the active state could hit it instead.
            var hidden = p.World.CreateEntity("Lever");
            var hiddenProbe = hidden.AddComponent<TriggerProbe>();
            hidden.SetActive(false);
            return (Active: p.World.CreateEntity("Lever").AddComponent<TriggerProbe>(), Hidden: hiddenProbe);
        })).ToList();
        // Only the empty name is expected to warn, and only on Bob's peer, because that call is
        // made locally. "NoSuchLever" is sent to both peers with no warning announced for it.
        peers[1].Test.ExpectLog(LogLevel.Warning, "without a name");
        peers[1].Do(() =>
        {
            var view = peers[1].GameManager.GameManagerNetView!;
            view.Call("SyncInteractableState", CallTarget.AllBuffered, "Lever", true);
            view.Call("SyncInteractableState", CallTarget.AllBuffered, "NoSuchLever", true);
            peers[1].GameManager.SyncInteractableState("", true);
        });
        h.RunUntil(() => probes.All(p => p.Active.Triggered == 1), "lever marked on every peer");
        Assert.All(probes, p => Assert.Equal(0, p.Hidden.Triggered));
    }
}
