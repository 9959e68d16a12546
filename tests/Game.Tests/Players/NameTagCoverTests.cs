using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Vehicles;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// Vehicles and walls around the two ends of the sight line: a vehicle between Ann and her enemy Bob
// hides his name, except the one he sits in (by the part around his head) and the one she sits in; a
// camera pushed into a wall, or a head pushed into one, sees no name through it. A test-type match on
// the open south yard of the Dockyard: Ann stands north, Bob 10 m south of her.
public sealed class NameTagCoverTests
{
    private static readonly Vector3 AnnFeet = new(-6f, 0.05f, -14f);
    private static readonly Vector3 BobFeet = new(-6f, 0.05f, -24f);
    private static readonly Vector3 Between = new(-6f, 1.2f, -19f);
    // Across the line just in front of Bob, as cover is used.
    private static readonly Vector3 NearBob = new(-6f, 0.8f, -22f);

    private sealed class Yard : IDisposable
    {
        public MatchHarness H { get; } = new();
        public MatchPeer Ann { get; }
        public MatchPeer Bob { get; }

        public Yard()
        {
            var peers = H.StartMatch(["Ann", "Bob"], gameType: 2, map: 0);
            (Ann, Bob) = (peers[0], peers[1]);
            H.RunFor(0.5f);
            H.SpawnAll(peers);
            H.RunUntil(() => peers.All(on => peers.All(whose => on.StatsOf(whose)?.PlayerNameText?.PlainText == whose.Client.Local.Nickname)),
                "every tag written everywhere");
            Ann.StandAt(AnnFeet);
            Bob.StandAt(BobFeet);
            H.RunUntil(() => Flat(Ann.PlayerCopy(Bob)!.Transform.Position, BobFeet) < 0.3f && Flat(Bob.PlayerCopy(Ann)!.Transform.Position, AnnFeet) < 0.3f,
                "both where the other sees them");
            H.Step(2);
        }

        // A vehicle the host creates for the room, settled on its wheels on both peers.
        public VehicleStats Park(string template, Vector3 at, float yaw)
        {
            var made = Ann.Do(() => Networking.CreateRoomOwned(template, at, Rotations.Euler(0, yaw, 0)));
            int id = made.GetComponent<NetView>()!.ViewId;
            H.RunUntil(() => On(Bob, id) is not null, $"{template} on Bob's peer");
            H.RunFor(2f);
            return made.GetComponent<VehicleStats>()!;
        }

        public static VehicleStats? On(MatchPeer peer, int viewId) =>
            peer.Do(() => peer.World.FindComponents<VehicleStats>().FirstOrDefault(v => v.VehicleNetView?.ViewId == viewId));

        // The peer takes a seat, and every peer has it seated: the first free one the way its use key takes
        // it (which also gives it the vehicle's controls), another with the seat call itself.
        public void Sit(MatchPeer who, VehicleStats vehicle, int seat)
        {
            var mine = On(who, vehicle.VehicleNetView!.ViewId)!;
            bool firstFree = mine.VehicleStatistics.Seats.TakeWhile(s => !s.IsFree).Count() == seat;
            if (firstFree) who.Do(() => mine.Entity.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true));
            else who.Do(() => mine.VehicleNetView!.Call("OnPlayerEnter", CallTarget.AllBuffered, who.Client.Local, seat));
            H.RunUntil(() => new[] { Ann, Bob }.All(p => On(p, mine.VehicleNetView!.ViewId)!.VehicleStatistics.Seats[seat].SeatOwnerName == who.Client.Local.Nickname),
                $"{who} seated everywhere");
            H.RunFor(1.2f);
        }

        // Ann switches her seat camera to first person: her eye is in the car.
        public void FirstPerson()
        {
            Ann.Test.Input.Tap(Key.V);
            H.Step(3);
            Assert.True(AnnEye.Y < 1.6f, $"Ann's seat camera is still the third-person one (eye {AnnEye})");
        }

        // Holds the crouch key until the other peer has the body down too.
        public void Crouch(MatchPeer who)
        {
            who.Test.Input.Hold(Key.C);
            H.RunFor(1.2f);
        }

        // A box on Ann's peer only (the map does not change; her view does).
        public void Wall(Vector3 centre, Vector3 size) => Ann.Do(() =>
        {
            var wall = Entity.Create("Wall");
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>(b => b.Size = size);
        });

        public Vector3 AnnEye => Ann.Do(() => RenderScene.Of(Ann.World).MainCamera!.Transform.Position);

        public Vector3 BobHead => Ann.Do(() => Ann.StatsOf(Bob)!.PlayerNameText!.Head!.Position);

        // Whether Bob's name is among the labels Ann's renderer gathers now.
        public bool AnnReadsBob()
        {
            H.Step();
            var frame = new RenderFrame();
            Ann.Do(() => RenderScene.Of(Ann.World).Build(frame));
            return frame.Labels.Any(l => l.Text == "Bob");
        }

        public void Dispose() => H.Dispose();
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });

    [Theory]
    [InlineData("nothing in between", true)]
    [InlineData("Bob standing behind a car, his head over its roof", true)]
    [InlineData("Bob crouched behind a car", false)]
    [InlineData("Bob behind an armoured car", false)]
    [InlineData("Bob in a car's driver seat", true)]
    [InlineData("Bob in a car's back seat, facing away", true)]
    [InlineData("Ann crouched, Bob in a car behind another car", false)]
    [InlineData("Bob in the armoured car's driver hatch, facing Ann", true)]
    [InlineData("Bob in the armoured car's gunner seat", true)]
    [InlineData("Bob in the armoured car's rear seat, the turret between", false)]
    [InlineData("Ann in a car's driver seat, first person", true)]
    [InlineData("Ann in a car's driver seat, third person", true)]
    [InlineData("Ann in a car backed against the quay wall, third person", true)]
    [InlineData("Ann and Bob in the same car", true)]
    [InlineData("Ann in a car's driver seat, first person, an armoured car between", false)]
    public void AVehicleHidesTheEnemyButNotTheOneHeOrTheViewerSitsIn(string what, bool named)
    {
        using var y = new Yard();
        switch (what)
        {
            case "Bob standing behind a car, his head over its roof":
                y.Park(VehicleTemplates.Car, NearBob, 90);
                break;
            case "Bob crouched behind a car":
                y.Park(VehicleTemplates.Car, NearBob, 90);
                y.Crouch(y.Bob);
                break;
            case "Bob behind an armoured car":
                y.Park(VehicleTemplates.Armoured, Between, 90);
                break;
            case "Bob in a car's driver seat":
                y.Sit(y.Bob, y.Park(VehicleTemplates.Car, BobFeet with { Y = 0.8f }, 180), 0);
                break;
            case "Bob in a car's back seat, facing away":
                y.Sit(y.Bob, y.Park(VehicleTemplates.Car, BobFeet with { Y = 0.8f }, 0), 2);
                break;
            case "Ann crouched, Bob in a car behind another car":
                y.Crouch(y.Ann);
                y.Park(VehicleTemplates.Car, NearBob with { Z = NearBob.Z + 0.6f }, 90);
                y.Sit(y.Bob, y.Park(VehicleTemplates.Car, BobFeet with { Y = 0.8f }, 90), 0);
                break;
            case "Bob in the armoured car's driver hatch, facing Ann":
                y.Sit(y.Bob, y.Park(VehicleTemplates.Armoured, BobFeet with { Y = 1.2f }, 0), 0);
                break;
            case "Bob in the armoured car's gunner seat":
                y.Sit(y.Bob, y.Park(VehicleTemplates.Armoured, BobFeet with { Y = 1.2f }, 0), 1);
                break;
            case "Bob in the armoured car's rear seat, the turret between":
                y.Sit(y.Bob, y.Park(VehicleTemplates.Armoured, BobFeet with { Y = 1.2f }, 0), 2);
                break;
            case "Ann in a car's driver seat, first person":
                y.Sit(y.Ann, y.Park(VehicleTemplates.Car, AnnFeet with { Y = 0.8f }, 180), 0);
                y.FirstPerson();
                break;
            case "Ann in a car backed against the quay wall, third person":
                // The seat camera's place is behind the wall; it stops on the car's side of it.
                y.Sit(y.Ann, y.Park(VehicleTemplates.Car, new Vector3(-6f, 0.9f, -29.8f), 0), 0);
                Assert.True(y.AnnEye.Z > -32f, $"Ann's camera at {y.AnnEye} is in or behind the wall");
                break;
            case "Ann in a car's driver seat, third person":
                y.Sit(y.Ann, y.Park(VehicleTemplates.Car, AnnFeet with { Y = 0.8f }, 180), 0);
                break;
            case "Ann and Bob in the same car":
                {
                    var car = y.Park(VehicleTemplates.Car, AnnFeet with { Y = 0.8f }, 180);
                    y.Sit(y.Ann, car, 0);
                    y.Sit(y.Bob, car, 3);
                    y.FirstPerson();
                    break;
                }
            case "Ann in a car's driver seat, first person, an armoured car between":
                y.Park(VehicleTemplates.Armoured, Between, 90);
                y.Sit(y.Ann, y.Park(VehicleTemplates.Car, AnnFeet with { Y = 0.8f }, 180), 0);
                y.FirstPerson();
                break;
        }
        Assert.True(named == y.AnnReadsBob(), $"{what}: Ann {(named ? "does not read" : "reads")} Bob's name (eye {y.AnnEye}, his head {y.BobHead})");
    }

    [Theory]
    // What the rows above rely on: the line to Bob in the driver's seat enters his own cabin (which would
    // hide him if it counted), and the line to the armoured car's rear seat meets the turret ring first.
    [InlineData("Car", 0, "Cabin")]
    [InlineData("ArmouredCar", 2, "TurretRing")]
    public void TheLineToTheSeatedEnemyMeetsTheVehiclePartTheRowsRelyOn(string template, int seat, string part)
    {
        using var y = new Yard();
        y.Sit(y.Bob, y.Park(template, BobFeet with { Y = 1.2f }, template == VehicleTemplates.Car ? 180 : 0), seat);
        var (eye, head) = (y.AnnEye, y.BobHead);
        string first = y.Ann.Do(() => Physics.Raycast(eye, head - eye, out var hit, Vector3.Distance(eye, head), NameTagSight.SightMask)
            ? hit.Collider.Entity.Name : "nothing");
        Assert.Equal(part, first);
    }

    // A camera of Ann's (above her own, as a seat or death camera is) at `eye`, looking at Bob.
    private static void ViewFrom(Yard y, Vector3 eye) => y.Ann.Do(() =>
    {
        var view = Entity.Create("PushedCamera");
        view.Transform.Position = eye;
        view.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(BobFeet - eye), Vector3.UnitY);
        view.AddComponent<Camera>(c => c.Depth = 10);
    });

    [Theory]
    // where the camera is, where the wall is (both on the line from Ann to Bob, 1 m thick, 4 m wide)
    [InlineData("in front of the wall", -17.5f, -19f, false)]
    [InlineData("pushed into the wall", -18.8f, -19f, false)]
    [InlineData("just inside the wall's far face", -19.45f, -19f, false)]
    [InlineData("through the wall and out", -19.7f, -19f, true)]
    public void ACameraPushedIntoAWallSeesNoNameBehindIt(string what, float cameraZ, float wallZ, bool named)
    {
        using var y = new Yard();
        Assert.True(y.AnnReadsBob(), "Bob is not named in the open");
        y.Wall(new Vector3(-6f, 1.5f, wallZ), new Vector3(4f, 3f, 1f));
        ViewFrom(y, new Vector3(-6f, 1.7f, cameraZ));
        Assert.True(named == y.AnnReadsBob(), $"a camera {what}: Ann {(named ? "does not read" : "reads")} Bob's name");
    }

    [Fact]
    public void AHeadPushedIntoAWallIsNotNamedThroughIt()
    {
        // Bob's head inside a wall whose face is toward Ann (a body leaning into it): the line from her
        // eye meets that face, though a line from his head would start inside the wall and look past it.
        using var y = new Yard();
        var head = y.BobHead;
        y.Wall(head + new Vector3(0, 0, 0.4f), new Vector3(4f, 1f, 1f));
        Assert.False(y.AnnReadsBob());
    }
}
