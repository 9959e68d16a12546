/*
 * Checks what the peers in a shared match show of one another's players: avatar, hit colliders,
 * weapon, name tag, aim, lean and death pose. A test starts a MatchHarness, spawns the players,
 * acts through one peer and then looks at the copies in the other worlds. Calls and synced values
 * travel only as frames run, so frames must pass between an action and the check of its result.
 * RunUntil waits for a named condition, and the fixed runs after it give animation and easing time
 * to finish. Expected warnings are registered before the call that provokes them.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Testing;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// The avatar and name tag as every peer shows them.
public sealed class AvatarTests
{
    /// <summary>
    /// Gives the copy of one player that lives in another peer's world; with the same peer twice it
    /// is the owner's own avatar. It throws if that copy is not there yet, so call it only once the
    /// players have spawned everywhere.
    /// </summary>
    private static PlayerThirdPersonController Avatar(MatchPeer on, MatchPeer whose) =>
        on.PlayerCopy(whose)!.GetComponent<PlayerThirdPersonController>()!;

    /// <summary>
    /// Three peers give nine pairs of viewer and player: the three own pairs must be hidden and
    /// unhittable, the six others visible, hittable and armed.
    /// </summary>
    [Fact]
    public void TheOwnerNeverSeesOrHitsItsOwnAvatarWhileEveryoneElseSeesItArmed()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        h.SpawnAll(peers);
        // The loadout arrives 0.1 s after the spawn and equips a weapon on every copy.
        h.RunUntil(() => peers.All(on => peers.All(whose => Avatar(on, whose).ThirdPersonWorldWeapon is not null)), "armed avatars everywhere");
        h.Step(2);
        foreach (var on in peers)
        {
            foreach (var whose in peers)
            {
                var avatar = Avatar(on, whose);
                bool own = on == whose;
                // Assert.All passes on an empty list, so without this check an avatar that lost
                // its renderers would pass the next line.
                Assert.NotEmpty(avatar.ThirdPersonRenderers);
                Assert.All(avatar.ThirdPersonRenderers, r => Assert.Equal(!own, r.Enabled));
                Assert.All(avatar.PlayerThirdPersonColliders, c => Assert.Equal(!own, c.Enabled));
                Assert.Equal(!own, avatar.ThirdPersonWorldWeapon!.ActiveSelf);
                var tag = on.StatsOf(whose)!.PlayerNameText!;
                Assert.Equal(!own, tag.Entity.ActiveSelf);
            }
        }
    }

    /// <summary>
    /// Spawning with "none" must still give a red tag, so Ann and Cid share a colour and only Bob's
    /// differs.
    /// </summary>
    [Fact]
    public void NameTagsTakeTheSideColourRedAlsoForPlayersWithoutATeam()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.SpawnPlayer("none"));
        bob.Do(() => bob.GameManager.SpawnPlayer("blue"));
        cid.Do(() => cid.GameManager.SpawnPlayer("red"));
        // Kept in the order of peers, because the wait and the loop below pair the two by index:
        // plain name, marked-up text, colour.
        var expected = new[] { ("Ann", "<color=red>Ann</color>", Color.Red), ("Bob", "<color=blue>Bob</color>", Color.Blue), ("Cid", "<color=red>Cid</color>", Color.Red) };
        // A missing copy or tag yields null, which equals no expected text, so the wait simply
        // goes on.
        h.RunUntil(() => peers.All(on => peers.Select((w, i) => on.StatsOf(w)?.PlayerNameText?.Text == expected[i].Item2).All(x => x)), "every tag written everywhere");
        foreach (var on in peers)
        {
            for (int i = 0; i < peers.Length; i++)
            {
                var tag = on.StatsOf(peers[i])!.PlayerNameText!;
                Assert.Equal(expected[i].Item1, tag.PlainText);
                Assert.Equal(expected[i].Item3, tag.Color);
                // The markup belongs to the tag's text alone; the player's entity takes the bare
                // name.
                Assert.Equal(expected[i].Item1, on.PlayerCopy(peers[i])!.Name);
            }
        }
    }

    // Pure blue on a dark wall (or pure red on a bright sky) is hard to read: the colour stays as the
    // rules give it, and every drawn tag sits on a plate with a ring around its glyphs that contrasts
    // with the colour itself, so some edge of every letter stands out whatever lies behind.
    [Fact]
    public void DrawnNameTagsKeepTheSideColourOnAPlateWithARingThatContrastsWithIt()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.SpawnPlayer("red"));
        bob.Do(() => bob.GameManager.SpawnPlayer("blue"));
        cid.Do(() => cid.GameManager.SpawnPlayer("none"));
        h.RunUntil(() => ann.StatsOf(bob)?.PlayerNameText?.PlainText == "Bob" && ann.StatsOf(cid)?.PlayerNameText?.PlainText == "Cid", "the others' tags on Ann's screen");
        // Both enemies of Ann, so she sees their names only in plain sight: all three in the open south yard.
        ann.StandAt(new Vector3(-6f, 0.05f, -19.5f));
        bob.StandAt(new Vector3(-9f, 0.05f, -25f));
        cid.StandAt(new Vector3(-3f, 0.05f, -25f));
        // The frame is built from Ann's own copies of the others, which follow a moment later, so
        // the wait looks at those and not at Bob's and Cid's own positions. They are sent to -25,
        // and -24.5 leaves half a metre of slack.
        h.RunUntil(() => ann.PlayerCopy(bob)!.Transform.Position.Z < -24.5f && ann.PlayerCopy(cid)!.Transform.Position.Z < -24.5f, "Bob and Cid in place on Ann's peer");
        h.Step(2);
        var frame = new RenderFrame();
        RenderScene.Of(ann.World).Build(frame);
        foreach (var (name, colour) in new[] { ("Bob", Color.Blue), ("Cid", Color.Red) })
        {
            // Single fails on a doubled label as well as on a missing one.
            var tag = Assert.Single(frame.Labels, l => l.Text == name);
            Assert.Equal(colour, tag.Color);
            Assert.True(tag.Backing.a >= 0.3f, $"{name}'s tag has no plate: {tag.Backing}");
            Assert.True(tag.Outline.a >= 0.8f, $"{name}'s tag has no ring: {tag.Outline}");
            // The ratio is taken against the tag's own ring and not the scenery, so it does not
            // depend on where the players stand.
            double ratio = Contrast.Ratio(tag.Color, tag.Outline);
            Assert.True(ratio >= 4.5, $"{name}'s ring {tag.Outline} against {colour}: {ratio:0.0}:1");
        }
        Assert.DoesNotContain(frame.Labels, l => l.Text == "Ann");
    }

    /// <summary>
    /// Follows one number along its path: the mouse, Ann's view pitch, her animator's Aim, the
    /// synced value on Bob's copy, that copy's eased Aim and last the chest bone.
    /// </summary>
    [Fact]
    public void TheOwnersViewPitchReachesTheOthersAsOneAimValueAndTurnsTheChest()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        // The owner looks up with the mouse; its own avatar's "Aim" follows its view pitch.
        for (int i = 0; i < 20; i++)
        {
            ann.Test.Input.MoveMouse(new Vector2(0f, -40f));
            h.Step();
        }
        // The mouse has stopped by now, so the view is at rest when pitch and aim are compared.
        h.Step(5);
        var own = Avatar(ann, ann);
        var holder = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!.WeaponHolder!.Transform;
        float aim = own.PlayerThirdPersonAnimator!.GetFloat(AvatarParameters.Aim);
        // X is a quaternion component, the sine of half the pitch, and looking up makes it
        // negative: 30 degrees up gives -0.259 and so an aim of 0.388.
        Assert.Equal(-1.5f * holder.LocalRotation.X, aim, 4);
        Assert.True(aim > 0.3f, $"looking up gives a positive aim, not {aim}");
        var remote = Avatar(bob, ann);
        // The synced value has to arrive first, because the frames counted below only bring the
        // animator to a target that no longer moves. 0.95 to the power of 95 is about 0.0077, so
        // less than one percent of the gap is left after them.
        h.RunUntil(() => MathF.Abs(remote.SyncedAimangle - aim) < 0.01f, "the aim value received");
        // The copy eases 5 % a frame toward it: within 1 % after about 90 frames.
        h.Step(95);
        // These bounds are in the right order only for a positive value. The synced aim is above
        // 0.29 here, being within 0.01 of one that is above 0.3.
        Assert.InRange(remote.PlayerThirdPersonAnimator!.GetFloat(AvatarParameters.Aim), remote.SyncedAimangle * 0.99f, remote.SyncedAimangle * 1.01f);
        Assert.True(Rotations.ForwardOf(remote.Chest!.Rotation).Y > 0.3f, "the chest looks up");
    }

    [Fact]
    public void ADeadPlayersAvatarFallsOverOnEveryPeerAndTakesNoMoreHits()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        // 200 points exceed the full health of 100, so one hit kills, and 1.5 s is long enough for
        // the fall to reach its end, a DeathProgress of 1.
        bob.SendDamage(ann, 200, "AK");
        h.RunFor(1.5f);
        foreach (var on in peers)
        {
            var avatar = Avatar(on, ann);
            // The chest must stop following the look target, or the aim would go on bending the
            // lying body.
            Assert.False(avatar.UseTarget);
            Assert.Equal(1f, avatar.Rig!.DeathProgress);
            // Lying down: the chest's up points along the ground.
            Assert.True(MathF.Abs(Rotations.UpOf(avatar.Chest!.Rotation).Y) < 0.4f, $"{on}: chest up {Rotations.UpOf(avatar.Chest.Rotation)}");
            Assert.All(avatar.PlayerThirdPersonColliders, c => Assert.False(c.Enabled));
        }
        // The owner's camera rides the head down.
        var parts = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!;
        Assert.Equal("Hitbox", parts.WeaponHolder!.Transform.Parent!.Entity.Name);
    }

    [Fact]
    public void CallsThatSpeakForAPlayerAreTakenOnlyFromItsOwnPeer()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        // CallTarget.All includes the sender, so Bob's own peer refuses his calls too and all
        // three peers log the warning with his actor number.
        foreach (var p in peers) p.Test.ExpectLog(LogLevel.Warning, "sent by actor " + bob.Client.Local.Actor);
        var view = bob.PlayerCopy(ann)!.GetComponent<Shooter.Game.Network.NetView>()!;
        bob.Do(() =>
        {
            view.Call("OnPlayerKilled", Net.CallTarget.All, "AK", bob.Client.Local, false);
            view.Call("OnThirdPersonDeath", Net.CallTarget.All);
            view.Call("SyncPlayerTeam", Net.CallTarget.All, Team.blue);
        });
        h.RunFor(0.5f);
        // Each refused call has its check: Ann is still alive, her chest still follows its target
        // and her team is unchanged. Her own game state and death count must be untouched as well.
        Assert.All(peers, p => Assert.True(p.StatsOf(ann)!.isAlive));
        Assert.All(peers, p => Assert.True(Avatar(p, ann).UseTarget));
        Assert.All(peers, p => Assert.Equal(Team.none, p.StatsOf(ann)!.PlayerTeam));
        Assert.True(ann.GameManager.IsAlive);
        Assert.Equal(0, ann.Client.Local.GetDeaths());
        _ = cid;
    }

    /// <summary>
    /// The finite cases go wrong in both directions: -1 times 10 comes to -10, which would add
    /// health, and 1e6 times 10 to ten million. The last column tells whether the call reaches
    /// Ann's peer, and so whether a second log line is expected besides Bob's.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10, false)]
    [InlineData(float.PositiveInfinity, 10, false)]
    [InlineData(-1f, 10, true)]
    [InlineData(1e6f, 10, true)]
    [InlineData(1f, -5, true)]
    [InlineData(1f, int.MaxValue, true)]
    public void UnusableDamageFromAPeerIsDroppedWithALogLine(float modifier, int damage, bool travels)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        // The sender's own copy refuses it; a value that is not a number does not even cross the wire
        // (the room server refuses it), a finite absurd one is refused by every receiver.
        bob.Test.ExpectLog(LogLevel.Warning, "ApplyPlayerDamage on Ann dropped");
        if (travels) ann.Test.ExpectLog(LogLevel.Warning, "ApplyPlayerDamage on Ann dropped");
        bob.SendDamage(ann, damage, "AK", modifier);
        h.RunFor(0.3f);
        // Both copies must still read 100: nothing taken, and nothing added by the negative
        // amounts.
        Assert.All(peers, p => Assert.Equal(100, p.StatsOf(ann)!.PlayerHealth));
    }

    [Fact]
    public void OnlyTheSecondWeaponAfterASpawnIsDrawnAndALoopedFireStopsOnlyForItsOwner()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        var remote = Avatar(bob, ann);
        h.RunUntil(() => remote.ThirdPersonWorldWeapon is not null, "Ann armed on Bob's screen");
        // Draw at 1 means that no draw motion is under way: the first weapon after a spawn is
        // simply in the hands.
        Assert.Equal(1f, remote.Rig!.Draw);
        // Past the arming and the loadout's equips: the first after the spawn came without a draw,
        // the later ones with one; each replaces the model.
        var view = ann.PlayerCopy(ann)!.GetComponent<Shooter.Game.Network.NetView>()!;
        h.RunFor(1f);
        Assert.True(remote.PlayDrawAnimation);
        Assert.Equal(1f, remote.Rig!.Draw);
        // Ann equips through her own view, since a call that speaks for a player counts only from
        // its own peer. On Bob's copy Draw must now fall below 1, which the first equip did not
        // cause.
        ann.Do(() => view.Call("SetThirdPersonWeapon", Net.CallTarget.AllBuffered, 3, false, 0));
        h.RunUntil(() => remote.Rig!.Draw < 1f, "the draw on the next equip");
        var holder = remote.ThirdPersonWeaponHolder!;
        // Only children with a weapon component count, and exactly one means that the old model
        // went when the new one came.
        Assert.Equal(1, Enumerable.Range(0, holder.ChildCount).Count(i => holder.GetChild(i).Entity.GetComponent<ThirdPersonWeapon>() is not null));

        // A weapon with a continuous fire sound keeps it going after the shot until its owner stops it.
        var model = remote.ThirdPersonWorldWeapon!.GetComponent<ThirdPersonWeapon>()!;
        // The model is fetched after the last equip, because an equip replaces it and an older
        // reference would no longer be the one that fires. The loop sound is set on Bob's copy
        // only, the one the checks listen to.
        var loop = Engine.Audio.ClipSynth.Footstep();
        bob.Do(() => model.WeaponFireLoopSound = loop);
        ann.Do(() => view.Call("ThirdPersonFireWeapon", Net.CallTarget.Others));
        h.RunUntil(() => model.ThirdPersonAudioSource!.IsPlaying, "the loop playing");
        Assert.True(model.ThirdPersonAudioSource!.Loop);
        // Cid sends to All, his own peer included, so the refusal is logged in three places.
        bob.Test.ExpectLog(LogLevel.Warning, "\"ThirdPersonStopWeapon\" for the player of actor");
        ann.Test.ExpectLog(LogLevel.Warning, "\"ThirdPersonStopWeapon\" for the player of actor");
        cid.Test.ExpectLog(LogLevel.Warning, "\"ThirdPersonStopWeapon\" for the player of actor");
        cid.Do(() => cid.PlayerCopy(ann)!.GetComponent<Shooter.Game.Network.NetView>()!.Call("ThirdPersonStopWeapon", Net.CallTarget.All));
        h.RunFor(0.3f);
        Assert.True(model.ThirdPersonAudioSource.IsPlaying, "a stranger cannot stop it");
        ann.Do(() => view.Call("ThirdPersonStopWeapon", Net.CallTarget.Others));
        h.RunUntil(() => !model.ThirdPersonAudioSource.IsPlaying, "stopped by its owner");
    }

    [Fact]
    public void ALateJoinerGetsEveryPlayersSideNameAndWeaponFromTheRoomsBuffer()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        ann.Do(() => ann.GameManager.SpawnPlayer("blue"));
        bob.Do(() => bob.GameManager.SpawnPlayer("red"));
        // Unlike Avatar, this answers false for a missing copy or component, because here the wait
        // begins before the players are known to have spawned on both peers.
        static bool Armed(MatchPeer on, MatchPeer whose) =>
            on.PlayerCopy(whose)?.GetComponent<PlayerThirdPersonController>()?.ThirdPersonWorldWeapon is not null;
        h.RunUntil(() => Armed(ann, bob) && Armed(bob, ann), "both armed");
        // The loadout equips more than once, so the weapon is read a second later, when Bob's copy
        // holds the final one to compare Cid's with.
        h.RunFor(1f);
        int weapon = Avatar(bob, ann).ThirdPersonWorldWeapon!.GetComponent<ThirdPersonWeapon>()!.WeaponHoldType;

        var cid = h.AddPeer("Cid", "Cid");
        cid.JoinRoom("Room:1");
        h.RunUntil(() => cid.InMatch && cid.StatsOf(ann)?.PlayerNameText?.Text == "<color=blue>Ann</color>"
            && cid.StatsOf(bob)?.PlayerNameText?.Text == "<color=red>Bob</color>", "Cid knows both players");
        // Name and weapon are set by different calls, so the weapon gets a wait of its own.
        h.RunUntil(() => Armed(cid, ann), "Ann's weapon on Cid's screen");
        Assert.Equal(Team.blue, cid.StatsOf(ann)!.PlayerTeam);
        Assert.Equal(weapon, Avatar(cid, ann).ThirdPersonWorldWeapon!.GetComponent<ThirdPersonWeapon>()!.WeaponHoldType);
        Assert.All(Avatar(cid, ann).ThirdPersonRenderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void TheOwnersLeanAndCrouchReachTheOtherPeersAvatar()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        var remote = Avatar(bob, ann);
        var bones = remote.Rig!.Bones!;
        // Measured from the avatar's root, so that the height of the ground under Ann drops out of
        // the comparison.
        float standingHips = bones.Hips.Position.Y - remote.Transform.Position.Y;

        ann.Test.Input.Hold(Engine.Input.Key.Q);
        // Waiting on Bob's animator shows that the lean crossed the network; the run after it lets
        // the bones catch up.
        h.RunUntil(() => remote.PlayerThirdPersonAnimator!.GetFloat(AvatarParameters.Lean) < -0.95f, "the lean left on Bob's copy");
        h.RunFor(0.5f);
        // Leaning left tips the upper body's up toward the body's left (-x).
        var up = Vector3.Transform(Rotations.UpOf(bones.Spine.Rotation), Quaternion.Inverse(remote.Transform.Rotation));
        // The vector is in the body's own frame, so the check holds whichever way Ann faces. An X
        // of -0.25 is a tilt of about 14 degrees.
        Assert.True(up.X < -0.25f, $"spine up {up}");
        // Released before the crouch, so that each pose is tried by itself.
        ann.Test.Input.Release(Engine.Input.Key.Q);

        ann.Test.Input.Hold(Engine.Input.Key.C);
        h.RunUntil(() => remote.PlayerThirdPersonAnimator!.GetBool(AvatarParameters.Crouched), "the crouch on Bob's copy");
        h.RunFor(0.6f);
        float crouchedHips = bones.Hips.Position.Y - remote.Transform.Position.Y;
        Assert.True(crouchedHips < standingHips - 0.25f, $"hips at {crouchedHips} crouched, {standingHips} standing");
        ann.Test.Input.Release(Engine.Input.Key.C);
    }
}
