using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using Shooter.Net;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.Vehicles;

// Entering, changing seat and leaving, as buffered calls every peer (late joiners too) replays the
// same way; what a seat switches on and off for its occupant; riders who die, leave or drop out.
public sealed class OccupancyTests
{
    private sealed class Match : IDisposable
    {
        public MatchHarness H { get; } = new();
        public MatchPeer[] Peers { get; }
        public MatchPeer A => Peers[0];
        public MatchPeer B => Peers[1];
        public MatchPeer C => Peers[2];

        public Match(string side = "none")
        {
            Peers = Start(H, ["Ann", "Bob", "Cid"]);
            H.RunFor(0.5f);
            H.SpawnAll(Peers, side);
            H.RunFor(0.3f);
        }

        // The car every peer has (the lowest view id among the cars).
        public VehicleStats Car(MatchPeer on) => VehiclesOf(on).First(v => v.Entity.Name == "Car" || true);

        public VehicleStats Vehicle(MatchPeer on, int index) => VehiclesOf(on)[index];

        public void Everywhere(int index, Action<MatchPeer, VehicleStats> check)
        {
            foreach (var p in Peers) check(p, Vehicle(p, index));
        }

        public void Press(MatchPeer peer, Key key)
        {
            peer.Test.Input.Tap(key);
            H.Step(3);
        }

        public void Dispose() => H.Dispose();
    }

    private static Transform? SeatPoint(VehicleStats v, int seat) => v.VehicleStatistics.Seats[seat].SeatPlayerPos;

    [Fact]
    public void EnterSeatChangeAndLeaveReplayIdenticallyOnALateJoiner()
    {
        using var m = new Match();
        Enter(m.H, m.B, m.Vehicle(m.B, 0));
        m.H.RunFor(1.1f);
        Enter(m.H, m.C, m.Vehicle(m.C, 0));
        m.H.RunFor(1.1f);
        m.Everywhere(0, (p, v) => Assert.Equal(["Bob", "Cid", "-", "-"], SeatNames(v)));
        // Bob's F2 does nothing while Cid sits in seat 1.
        m.Press(m.B, Key.F2);
        m.Everywhere(0, (p, v) => Assert.Equal(["Bob", "Cid", "-", "-"], SeatNames(v)));
        // Bob leaves; Cid takes the driver's seat with F1.
        m.Press(m.B, Key.F);
        m.H.RunFor(0.3f);
        m.Press(m.C, Key.F1);
        m.H.RunFor(0.5f);
        m.Everywhere(0, (p, v) => Assert.Equal(["Cid", "-", "-", "-"], SeatNames(v)));

        var late = m.H.AddPeer("Dan", "Dan");
        late.JoinRoom("Room:1");
        m.H.RunUntil(() => late.InMatch, "Dan in the match");
        m.H.RunFor(0.5f);
        var seen = Vehicle(late, 0);
        var host = m.Vehicle(m.A, 0);
        Assert.Equal(SeatNames(host), SeatNames(seen));
        Assert.Equal(host.VehicleStatistics.PlayersInVehicle.Select(p => p?.Nickname), seen.VehicleStatistics.PlayersInVehicle.Select(p => p?.Nickname));
        Assert.Equal(host.VehicleStatistics.Seats.Select(s => s.SeatNetView!.OwnerActor), seen.VehicleStatistics.Seats.Select(s => s.SeatNetView!.OwnerActor));
        Assert.Equal(m.C.Client.Local.Actor, seen.VehicleStatistics.Seats[0].SeatNetView!.OwnerActor);
        // Cid's player rides in seat 0 on the late joiner; Bob's walks free.
        Assert.Same(SeatPoint(seen, 0), late.PlayerCopy(m.C)!.Transform.Parent);
        Assert.Null(late.PlayerCopy(m.B)!.Transform.Parent);
    }

    private static VehicleStats Vehicle(MatchPeer peer, int index) => VehiclesOf(peer)[index];

    [Fact]
    public void TheSeatSwitchesTheOccupantsPartsOnlyOnItsOwnPeer()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        m.H.RunFor(0.3f);
        var bob = m.B.PlayerCopy(m.B)!;
        Assert.True(m.B.GameManager.InVehicle);
        Assert.Same(car.Entity, m.B.GameManager.CurrentVehicle);
        Assert.All(car.VehicleStatistics.Seats[0].SeatBehaviours, c => Assert.True(c.Enabled));
        Assert.False(bob.GetComponent<CharacterMover>()!.Enabled);
        Assert.False(bob.GetComponent<Shooter.Game.Weapons.PlayerWeaponManager>()!.Enabled);
        Assert.True(m.B.Do(() => Player.PlayerInputManager.instance!.FreezePlayerControls));
        Assert.False(m.B.Do(() => Shooter.Game.UI.InGameUI.instance!.PlayerHUDPanel!.ActiveSelf));
        foreach (var other in new[] { m.A, m.C })
        {
            Assert.All(m.Vehicle(other, 0).VehicleStatistics.Seats[0].SeatBehaviours, c => Assert.False(c.Enabled));
            Assert.Same(SeatPoint(m.Vehicle(other, 0), 0), other.PlayerCopy(m.B)!.Transform.Parent);
            // The rider rides unseen inside.
            Assert.All(other.PlayerCopy(m.B)!.GetComponentsInChildren<Engine.Rendering.MeshVisual>(), v => Assert.False(v.Enabled));
        }
        // Ownership comes with the server's confirmation.
        m.Everywhere(0, (p, v) => Assert.Equal(m.B.Client.Local.Actor, v.VehicleStatistics.Seats[0].SeatNetView!.OwnerActor));

        // Use within the first second does not eject; after it, it does.
        m.Press(m.B, Key.F);
        Assert.Equal("Bob", car.VehicleStatistics.Seats[0].SeatOwnerName);
        m.H.RunFor(1f);
        m.Press(m.B, Key.F);
        m.H.RunFor(0.3f);
        Assert.False(m.B.GameManager.InVehicle);
        Assert.Null(bob.Transform.Parent);
        Assert.True(bob.GetComponent<CharacterMover>()!.Enabled);
        Assert.True(bob.GetComponent<Shooter.Game.Weapons.PlayerWeaponManager>()!.Enabled);
        Assert.All(car.VehicleStatistics.Seats[0].SeatBehaviours, c => Assert.False(c.Enabled));
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "-", "-", "-"], SeatNames(v)));
        m.Everywhere(0, (p, v) => Assert.True(v.VehicleStatistics.Seats[0].SeatNetView!.IsRoomOwned));
        // Out again, the body shows on the other peers as before.
        Assert.Contains(m.A.PlayerCopy(m.B)!.GetComponentsInChildren<Engine.Rendering.MeshVisual>(), v => v.Enabled);
    }

    [Fact]
    public void WhenTheMatchStopsTheSeatComponentsSwitchOffAndTheSeatCameraStays()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        m.H.RunFor(0.3f);
        var camera = car.VehicleStatistics.Seats[0].SeatBehaviours.OfType<VehicleCamera>().Single();
        Assert.True(camera.TPCamera!.ActiveSelf);
        m.B.Do(() => m.B.GameManager.MatchActive = false);
        m.H.Step(2);
        Assert.All(car.VehicleStatistics.Seats[0].SeatBehaviours, c => Assert.False(c.Enabled));
        Assert.True(camera.TPCamera.ActiveSelf);
        Assert.All(car.VehicleWheels, w => Assert.Equal((0f, 2000f), (w.MotorTorque, w.BrakeTorque)));
    }

    [Fact]
    public void InTouchModeTheUseSeatAndCameraButtonsActOncePerPress()
    {
        using var m = new Match();
        var input = m.B.Do(() => Player.PlayerInputManager.instance!);
        var touch = input.inputMobile!;
        m.B.Do(() => input.testMobileUI = true);
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        m.H.RunFor(1.2f);
        Assert.True(touch.seatControls!.ActiveInHierarchy);
        // The on-foot buttons give their places to the seat buttons while seated.
        Assert.False(touch.onFootControls!.ActiveSelf);
        // SEAT 2 held down moves once; held on, nothing more happens.
        touch.secondSeat!.Pressed = true;
        m.H.Step(5);
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "Bob", "-", "-"], SeatNames(v)));
        touch.secondSeat.Pressed = false;
        var camera = car.VehicleStatistics.Seats[1].SeatBehaviours.OfType<VehicleCamera>().Single();
        touch.changeCamera!.Pressed = true;
        m.H.Step(5);
        touch.changeCamera.Pressed = false;
        Assert.Equal(VehicleCamera.CameraType.FirstPerson, camera.CurrentCameraType);
        touch.use!.Pressed = true;
        m.H.Step(3);
        touch.use.Pressed = false;
        m.H.RunFor(0.3f);
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "-", "-", "-"], SeatNames(v)));
        Assert.False(touch.seatControls.ActiveInHierarchy);
        Assert.True(touch.onFootControls.ActiveSelf);
        // On foot the same button gets back in.
        m.H.RunFor(1f);
        m.B.Do(() => m.B.PlayerCopy(m.B)!.Transform.Position = car.Transform.Position + new Vector3(-2.2f, 0.3f, 0));
        m.H.RunFor(0.3f);
        touch.use.Pressed = true;
        m.H.Step(3);
        touch.use.Pressed = false;
        m.H.RunFor(0.3f);
        Assert.Equal("Bob", m.Vehicle(m.A, 0).VehicleStatistics.Seats[0].SeatOwnerName);
    }

    // On the desktop the touch set's reload button stays on screen; in a seat it reloads nothing and
    // only covered the view. The hint at the vehicle and the seat's key line name the keys the player
    // bound, not the defaults (they used to say F and V whatever the settings held).
    [Fact]
    public void OnTheDesktopTheSeatHidesTheReloadButtonAndTheHintsNameTheBoundKeys()
    {
        using var m = new Match();
        var input = m.B.Do(() => Player.PlayerInputManager.instance!);
        var touch = input.inputMobile!;
        m.B.Do(() =>
        {
            var keys = Shooter.Game.UI.PlayerSettings.Of(m.B.World).Bindings;
            keys.Set(Shooter.Game.UI.GameControl.Use, Key.G);
            keys.Set(Shooter.Game.UI.GameControl.ChangeCamera, Key.C);
        });
        var car = m.Vehicle(m.B, 0);
        m.B.Do(() => m.B.PlayerCopy(m.B)!.Transform.Position = car.Transform.Position + new Vector3(-2.2f, 0.3f, 0));
        m.H.RunFor(0.3f);
        var useText = m.B.Do(() => Shooter.Game.UI.InGameUI.instance!.PlayerUseText!);
        Assert.Equal("Press G to get in", useText.Text);
        Assert.True(touch.reload!.Entity.ActiveInHierarchy);

        m.Press(m.B, Key.G);
        m.H.RunFor(0.3f);
        Assert.Equal("Bob", car.VehicleStatistics.Seats[0].SeatOwnerName);
        Assert.False(touch.reload.Entity.ActiveInHierarchy);
        Assert.False(touch.seatControls!.ActiveInHierarchy);
        var keysLine = m.B.Do(() => m.B.World.FindComponents<VehicleHud>().Single().KeysText!.Text);
        Assert.Contains("C camera", keysLine);
        Assert.Contains("G get out", keysLine);

        m.H.RunFor(1f);
        m.Press(m.B, Key.G);
        m.H.RunFor(0.3f);
        Assert.Equal(["-", "-", "-", "-"], SeatNames(car));
        Assert.True(touch.reload.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void AVehicleKeepsTheTeamOfItsFirstOccupant()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Ann", "Bob", "Cid"]);
        h.RunFor(0.5f);
        peers[0].Do(() => peers[0].GameManager.SpawnPlayer("red"));
        peers[1].Do(() => peers[1].GameManager.SpawnPlayer("blue"));
        peers[2].Do(() => peers[2].GameManager.SpawnPlayer("red"));
        h.RunFor(0.5f);
        var car = Vehicle(peers[1], 0);
        Assert.Equal(Team.none, car.VehicleStatistics.VehicleTeam);
        Enter(h, peers[0], Vehicle(peers[0], 0));
        h.RunFor(1.1f);
        // Red now: blue Bob is turned away (silently), red Cid gets the next seat.
        Enter(h, peers[1], car);
        Enter(h, peers[2], Vehicle(peers[2], 0));
        h.RunFor(0.3f);
        foreach (var p in peers)
        {
            Assert.Equal(["Ann", "Cid", "-", "-"], SeatNames(Vehicle(p, 0)));
            Assert.Equal(Team.red, Vehicle(p, 0).VehicleStatistics.VehicleTeam);
        }
        Assert.False(peers[1].GameManager.InVehicle);
    }

    [Fact]
    public void EnteringWhileAlreadySeatedDoesNothing()
    {
        using var m = new Match();
        Enter(m.H, m.B, m.Vehicle(m.B, 0));
        m.H.RunFor(1.1f);
        Enter(m.H, m.B, m.Vehicle(m.B, 1));
        Enter(m.H, m.B, m.Vehicle(m.B, 0));
        m.H.RunFor(0.3f);
        m.Everywhere(0, (p, v) => Assert.Equal(["Bob", "-", "-", "-"], SeatNames(v)));
        m.Everywhere(1, (p, v) => Assert.All(SeatNames(v), n => Assert.Equal("-", n)));
        m.Everywhere(0, (p, v) => Assert.Single(v.VehicleStatistics.PlayersInVehicle));
    }

    [Theory]
    [InlineData(true)]   // through the leave action, which sends the exit first
    [InlineData(false)]  // dropping out of the room without a word
    public void ADriverLeavingTheRoomFreesTheSeatOnEveryPeer(bool throughLeaveAction)
    {
        using var m = new Match();
        Enter(m.H, m.B, m.Vehicle(m.B, 0));
        m.H.RunFor(1.1f);
        if (throughLeaveAction) m.B.Do(() => Shooter.Game.UI.InGameUI.instance!.LeaveGame());
        else m.B.Client.LeaveRoom();
        m.H.RunUntil(() => !m.B.Client.InRoom && m.A.Client.Players.Count == 2, "Bob gone");
        m.H.RunFor(0.3f);
        foreach (var p in new[] { m.A, m.C })
        {
            var v = m.Vehicle(p, 0);
            Assert.Equal(["-", "-", "-", "-"], SeatNames(v));
            Assert.DoesNotContain(v.VehicleStatistics.PlayersInVehicle, x => x is not null);
            Assert.True(v.VehicleStatistics.Seats[0].SeatNetView!.IsRoomOwned);
        }
        // The seat takes the next driver (once the exit's one-second lock is over).
        m.H.RunFor(1f);
        Enter(m.H, m.C, m.Vehicle(m.C, 0));
        m.H.RunFor(0.3f);
        Assert.Equal("Cid", m.Vehicle(m.A, 0).VehicleStatistics.Seats[0].SeatOwnerName);
    }

    [Fact]
    public void DyingInASeatFreesItEverywhereClearsTheFlagAndTheRespawnedPlayersKeysDriveNothing()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        m.H.RunFor(1.1f);
        var weapons = m.B.PlayerCopy(m.B)!.GetComponent<Shooter.Game.Weapons.PlayerWeaponManager>()!;
        m.A.SendDamage(m.B, 999, "Pistol");
        m.H.RunFor(0.5f);
        Assert.False(m.B.GameManager.IsAlive);
        Assert.False(m.B.GameManager.InVehicle);
        Assert.Null(m.B.GameManager.CurrentVehicle);
        // The weapon stays as the seat left it: the death's weapon step is skipped, the exit gives nothing back.
        Assert.False(weapons.Enabled);
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "-", "-", "-"], SeatNames(v)));
        Assert.All(car.VehicleStatistics.Seats[0].SeatBehaviours, c => Assert.False(c.Enabled));
        Assert.DoesNotContain(m.A.Log.Lines, l => l.Message.Contains("[Falling]"));

        // Back through the spawn menu: the spawn button, then walking keys.
        m.H.RunFor(m.B.GameManager.RespawnDelay + 0.5f);
        Assert.True(m.B.Do(() => Shooter.Game.UI.InGameUI.instance!.DMSpawnMenu!.ActiveSelf));
        m.B.Do(() => m.B.GameManager.SpawnPlayer("none"));
        m.H.RunFor(0.5f);
        var start = car.Transform.Position;
        m.B.Test.Input.Hold(Key.W);
        m.H.RunFor(1.5f);
        m.B.Test.Input.Release(Key.W);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.05f, $"the car moved from {start} to {car.Transform.Position}");
        Assert.All(car.VehicleWheels, w => Assert.Equal(0f, w.MotorTorque));

        // A late joiner replays enter and exit and sees the seat free too.
        var late = m.H.AddPeer("Dan", "Dan");
        late.JoinRoom("Room:1");
        m.H.RunUntil(() => late.InMatch, "Dan in the match");
        m.H.RunFor(0.3f);
        Assert.Equal(["-", "-", "-", "-"], SeatNames(Vehicle(late, 0)));
    }

    // A rider who died in a seat used to stand upright where the seat had been: the seat set the body
    // down, but the avatar's fall is skipped while seated and the dead player's stream had stopped, so
    // the other peers kept it standing inside the car. Once out of the seat the body lies beside the
    // vehicle, fallen, on every peer. The dead player's own view used to show the first-person gun
    // floating in the air and, facing so that it backed away over the car, the car's roof instead of
    // the body: now the gun goes and the view backs away from the vehicle, looking at the body.
    [Fact]
    public void ARiderWhoDiesInASeatFallsBesideTheVehicleOnEveryPeer()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        m.H.RunFor(1.1f);
        var own = m.B.PlayerCopy(m.B)!;
        // Facing so that the right of the view, where a view backs away to without a killer, is the car.
        var exitPoint = car.VehicleStatistics.Seats[0].SeatExit!.Position;
        var toCar = Vector3.Normalize(Flat(car.Transform.Position - exitPoint));
        m.B.Do(() => own.Transform.Rotation = Rotations.LookRotation(Vector3.Cross(toCar, Vector3.UnitY), Vector3.UnitY));
        m.B.SendDamage(m.B, 999, "World", selfInflicted: true);
        m.H.RunFor(1.5f);
        foreach (var p in m.Peers)
        {
            var exit = Vehicle(p, 0).VehicleStatistics.Seats[0].SeatExit!.Position;
            var bob = p.PlayerCopy(m.B)!;
            Assert.Null(bob.Transform.Parent);
            var flat = Flat(bob.Transform.Position - exit);
            Assert.True(flat.Length() < 0.5f, $"{p}: Bob's body is at {bob.Transform.Position}, the seat's exit at {exit}");
            Assert.Contains(p.Log.Lines, l => l.Message == "Avatar of Bob falls." || l.Message == "Avatar of Bob falls forward.");
            Assert.Contains(bob.GetComponentsInChildren<Engine.Rendering.MeshVisual>(), v => v.Enabled);
        }
        var parts = own.GetComponent<Player.PlayerParts>()!;
        var view = own.GetComponent<Player.DeathCamera>()!;
        Assert.True(view.IsActive);
        Assert.False(parts.FirstPersonWeapons!.Entity.ActiveInHierarchy);
        var eye = view.Eye!;
        var body = view.Focus!.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(body - eye.Position), eye.Forward) > 0.95f, "the view does not look at the body");
        float camera = Flat(eye.Position - car.Transform.Position).Length(), lying = Flat(body - car.Transform.Position).Length();
        Assert.True(camera > lying + 1f, $"the view stands {camera:0.0} m from the car, the body lies {lying:0.0} m from it");
    }

    [Fact]
    public void LeavingAfterSittingAWhileLandsOnTheGroundWithoutFallDamage()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        Enter(m.H, m.B, car);
        // Seated long enough for gravity to build a large downward speed in the movement.
        m.H.RunFor(4f);
        var movement = m.B.PlayerCopy(m.B)!.GetComponent<Player.PlayerMovementController>()!;
        Assert.True(movement.MoveDirection.Y < -30, $"the seat should have let gravity build up ({movement.MoveDirection.Y})");
        m.Press(m.B, Key.F);
        // Getting up starts from rest, not at the speed of a four-second fall.
        Assert.True(movement.MoveDirection.Y > -5, $"left the seat falling at {movement.MoveDirection.Y} m/s");
        m.H.RunFor(1.5f);
        var bob = m.B.PlayerCopy(m.B)!;
        Assert.Null(bob.Transform.Parent);
        // Root above the feet, on the ground beside the car (the ground is at 0 there).
        Assert.InRange(bob.Transform.Position.Y, 0.7f, 1.3f);
        Assert.Equal(100, m.B.StatsOf(m.B)!.PlayerHealth);
        Assert.True(m.B.GameManager.IsAlive);
    }

    [Fact]
    public void SeatCallsWithBadArgumentsAreDroppedWithALogLine()
    {
        using var m = new Match();
        var car = m.Vehicle(m.B, 0);
        foreach (var p in m.Peers)
        {
            p.Test.ExpectLog(LogLevel.Warning, "with seat 7");
            p.Test.ExpectLog(LogLevel.Warning, "with seat -1");
            p.Test.ExpectLog(LogLevel.Warning, "not in the room");
        }
        m.B.Do(() =>
        {
            car.VehicleNetView!.Call("OnPlayerEnter", CallTarget.AllBuffered, m.B.Client.Local, 7);
            car.VehicleNetView!.Call("OnPlayerSeatChange", CallTarget.AllBuffered, m.B.Client.Local, -1, 0);
            car.VehicleNetView!.Call("OnPlayerEnter", CallTarget.AllBuffered, (NetPlayer?)null, 0);
        });
        m.H.RunFor(0.3f);
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "-", "-", "-"], SeatNames(v)));
        // A peer cannot seat someone else.
        foreach (var p in m.Peers) p.Test.ExpectLog(LogLevel.Warning, "sent by actor");
        m.B.Do(() => car.VehicleNetView!.Call("OnPlayerEnter", CallTarget.AllBuffered, m.B.Client.Players.First(x => x.Nickname == "Cid"), 0));
        m.H.RunFor(0.3f);
        m.Everywhere(0, (p, v) => Assert.Equal(["-", "-", "-", "-"], SeatNames(v)));
    }
}
