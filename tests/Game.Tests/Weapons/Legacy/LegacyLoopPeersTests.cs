using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Tests.Players;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Weapons.Legacy;

// Counts the third-person calls an avatar copy receives (every component of the view's entity
// hears a call, so this sits beside the avatar).
internal sealed class AvatarCallCounter : Component
{
    public int Fires;
    public int Stops;

    [RemoteCall]
    public void ThirdPersonFireWeapon() => Fires++;

    [RemoteCall]
    public void ThirdPersonStopWeapon() => Stops++;
}

// The heavy gun's fire loop as the other peers see and hear it, over three worlds.
public sealed class LegacyLoopPeersTests
{
    private static void Park(MatchPeer owner, Vector3 position, float yaw)
    {
        var player = owner.PlayerCopy(owner)!;
        owner.Do(() =>
        {
            var parts = player.GetComponent<PlayerParts>()!;
            parts.Movement!.Enabled = false;
            parts.Mover!.Enabled = false;
            player.Transform.SetPositionAndRotation(position, Rotations.Euler(0, yaw, 0));
        });
    }

    private static ThirdPersonWeapon? Model(MatchPeer on, MatchPeer whose) =>
        on.PlayerCopy(whose)?.GetComponent<PlayerThirdPersonController>()?.ThirdPersonWorldWeapon?.GetComponent<ThirdPersonWeapon>();

    private static bool Looping(MatchPeer on, MatchPeer whose) =>
        Model(on, whose) is { ThirdPersonAudioSource: { IsPlaying: true, Loop: true } s } m && s.Clip == m.WeaponFireLoopSound
        && m.GetComponent<ThirdPersonFireLoop>()!.IsRunning;

    [Fact]
    public void OneNoticePerHeldLoopStartsItOnTheOtherPeersAndTheStopNoticeOfRelaseSwitchAndDeathEndsItWhileStrangersAndStrayStopsAreIgnored()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = LegacyWeaponTests.HeavyMachineGun);
        h.SpawnAll(peers);
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.CurrentWeaponName == "Heavy Machine Gun", "Ann holds the heavy gun");
        var weapon = manager.CurrentLegacyWeapon!;
        h.RunUntil(() => !weapon.IsDrawing && Model(bob, ann)?.WeaponFireLoopSound is not null && Model(cid, ann)?.WeaponFireLoopSound is not null,
            "the heavy gun on every avatar of Ann");
        // Ann fires into the open sky, far above the others.
        Park(ann, new Vector3(0, 150, 0), 0);
        var counters = new[] { bob, cid }.Select(p => p.Do(() => p.PlayerCopy(ann)!.AddComponent<AvatarCallCounter>())).ToArray();
        var commands = new HeldCommands();
        ann.Do(() => PlayerInputManager.instance!.CommandSource = commands);
        var others = new[] { bob, cid };

        // Held for a second: ten shots, one notice, a loop on both other screens.
        commands.Held.Attack = true;
        h.RunFor(1f);
        Assert.InRange(150 - weapon.CurrentMagazineAmmo, 9, 11);
        Assert.All(counters, c => Assert.Equal((1, 0), (c.Fires, c.Stops)));
        Assert.All(others, p => Assert.True(Looping(p, ann)));

        // A stranger's stop notice is dropped everywhere: the loop goes on.
        foreach (var p in peers) p.Test.ExpectLog(Engine.LogLevel.Warning, "\"ThirdPersonStopWeapon\" for the player of actor");
        bob.Do(() => bob.PlayerCopy(ann)!.GetComponent<NetView>()!.Call("ThirdPersonStopWeapon", Net.CallTarget.All));
        h.RunFor(0.3f);
        Assert.All(others, p => Assert.True(Looping(p, ann)));
        // (The counters hear every call, the stranger's too; only the owner's count from here.)
        foreach (var c in counters) c.Stops = 0;

        // Release: the stop notice ends it; holding again sends the next notice and starts the next loop.
        commands.Held.Attack = false;
        h.RunUntil(() => others.All(p => !Looping(p, ann)), "the loop over on Bob's and Cid's screens");
        Assert.All(counters, c => Assert.Equal((1, 1), (c.Fires, c.Stops)));
        h.RunFor(0.3f);
        Assert.All(counters, c => Assert.Equal((1, 1), (c.Fires, c.Stops)));

        // A stop notice with no loop running changes nothing, and the next loop starts as usual.
        var view = ann.PlayerCopy(ann)!.GetComponent<NetView>()!;
        ann.Do(() => view.Call("ThirdPersonStopWeapon", Net.CallTarget.Others));
        h.RunFor(0.2f);
        Assert.All(others, p => Assert.False(Looping(p, ann)));
        commands.Held.Attack = true;
        h.RunUntil(() => others.All(p => Looping(p, ann)), "the second loop on the other screens");
        Assert.All(counters, c => Assert.Equal(2, c.Fires));

        // Switching away mid-loop ends it; so does dying mid-loop.
        commands.Held.NextWeapon = true;
        h.Step();
        commands.Held.NextWeapon = false;
        h.RunUntil(() => others.All(p => !Looping(p, ann)), "the loop over after the switch");
        Assert.All(counters, c => Assert.Equal((2, 3), (c.Fires, c.Stops)));
        commands.Held.Attack = false;
        h.Step();
        commands.Held.NextWeapon = true;
        h.RunUntil(() => manager.CurrentWeaponName == "Heavy Machine Gun", "the heavy gun in hand again", maxFrames: 120);
        commands.Held.NextWeapon = false;
        h.RunUntil(() => !weapon.IsDrawing, "drawn");
        commands.Held.Attack = true;
        h.RunUntil(() => others.All(p => Looping(p, ann)), "the third loop");
        ann.SendDamage(ann, 1000, "World", selfInflicted: true);
        h.RunUntil(() => others.All(p => !Looping(p, ann)), "the loop over at Ann's death");
        Assert.All(counters, c => Assert.Equal(3, c.Fires));
    }
}
