using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Player;
using Shooter.Game.Vehicles;

namespace Shooter.Bench.Vehicles;

/// <summary>
/// What driving costs on one peer, on the Dunes map with the renderer and the network off:
/// (1) one physics step (a 1/50 s frame) with one driven car, against the same scene with the car's body and hull as
///     a plain box body pushed by a force (no wheels, no driving step): the difference is what the
///     wheels and the driving add;
/// (2) whole frames (1/60 s: physics at 50 Hz, per-frame hooks, wheel followers) with eight driven
///     vehicles (four cars, four armoured), against the same map with eight plain boxes.
/// Rounds alternate subject and baseline; each figure is the median of the rounds, with the spread
/// (lowest to highest). Left out: rendering, networking, the players and the seat cameras.
/// </summary>
internal static class VehicleBench
{
    private const int RoundCount = 9;

    public static void Run()
    {
        var oneCar = new Scene(1, wheeled: true);
        var oneBox = new Scene(1, wheeled: false);
        var stepRounds = Rounds.Interleave(RoundCount, () => oneCar.StepUs(250), () => oneBox.StepUs(250));

        var eight = new Scene(8, wheeled: true);
        var eightBoxes = new Scene(8, wheeled: false);
        var frameRounds = Rounds.Interleave(RoundCount, () => eight.FrameUs(240), () => eightBoxes.FrameUs(240));
        long bytes = eight.AllocatedPerFrame(240);

        var (step, stepBase) = (Figure.Of(stepRounds[0]), Figure.Of(stepRounds[1]));
        var (frame, frameBase) = (Figure.Of(frameRounds[0]), Figure.Of(frameRounds[1]));
        Console.WriteLine($"vehicles: Dunes map, driven in circles at full throttle, one core, median of {RoundCount} interleaved rounds (spread)");
        Console.WriteLine($"  physics step, 1 car       {step.Text("0.0", "us")}  ratio {Figure.Ratio(stepRounds[0], stepRounds[1]).Text("0.00")} to a box body on a force ({stepBase.Text("0.0", "us")})"
            + $"   wheels + driving add {Figure.Difference(stepRounds[0], stepRounds[1]).Text("0.0", "us")}   goal < 100 us");
        Console.WriteLine($"  frame, 8 driven vehicles  {frame.Text("0.0", "us")}  ratio {Figure.Ratio(frameRounds[0], frameRounds[1]).Text("0.00")} to 8 box bodies ({frameBase.Text("0.0", "us")})   goal < 1000 us   {bytes} B allocated per frame");
        oneCar.Dispose();
        oneBox.Dispose();
        eight.Dispose();
        eightBoxes.Dispose();
    }

    private sealed class Scene : IDisposable
    {
        private readonly World _world = new(new WorldOptions { Name = "vehicle-bench", LogToConsole = false });
        private readonly PlayerInputManager _input;
        private readonly List<RigidBody> _boxes = [];
        private readonly Stopwatch _clock = new();
        private int _frame;

        public Scene(int count, bool wheeled)
        {
            using var scope = _world.Enter();
            VehicleTemplates.Register(_world);
            using (_world.Construct())
            {
                var map = MapCatalogue.Get("Dunes");
                var root = _world.CreateEntity("Map");
                MapGeometry.Build(map, root);
                _input = _world.CreateEntity("Input").AddComponent<PlayerInputManager>();
            }
            for (int i = 0; i < count; i++)
            {
                var at = new Vector3(-30 + (i % 4) * 20, 1.3f, -30 + (i / 4) * 40);
                if (wheeled)
                {
                    var template = count == 1 || i % 2 == 0 ? VehicleTemplates.Car : VehicleTemplates.Armoured;
                    var v = _world.Templates.Create(template, at, Quaternion.Identity)!;
                    ((Component?)v.GetComponentInChildren<FourWheeled_Movement>(true) ?? v.GetComponentInChildren<Stryker_Movement>(true)!).Enabled = true;
                }
                else
                {
                    var box = _world.CreateEntity("Box");
                    box.Transform.Position = at;
                    box.Layer = PhysicsLayers.Vehicle;
                    box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.1f));
                    _boxes.Add(box.AddComponent<RigidBody>(rb => rb.Mass = 1200));
                }
            }
            _input.InputY = 1;
            _input.InputX = 0.6f;
            // Let everything land and get going before measuring.
            for (int i = 0; i < 120; i++) Frame();
        }

        private void Frame()
        {
            _frame++;
            foreach (var box in _boxes) box.AddForce(Rotations.ForwardOf(box.Transform.Rotation) * 9000 + new Vector3(0, 0, MathF.Sin(_frame * 0.02f) * 2000));
            _world.Step(1f / 60f);
        }

        // One frame of exactly one physics step (1/50 s): the driving step, the wheels, the simulation and
        // the wheel followers, as the frame loop runs them.
        public double StepUs(int steps)
        {
            double total = 0;
            for (int i = 0; i < steps; i++)
            {
                foreach (var box in _boxes) box.AddForce(Rotations.ForwardOf(box.Transform.Rotation) * 9000);
                _clock.Restart();
                _world.Step(1f / 50f);
                _clock.Stop();
                total += _clock.Elapsed.TotalMicroseconds;
            }
            return total / steps;
        }

        public double FrameUs(int frames)
        {
            _clock.Restart();
            for (int i = 0; i < frames; i++) Frame();
            _clock.Stop();
            return _clock.Elapsed.TotalMicroseconds / frames;
        }

        public long AllocatedPerFrame(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Frame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }

        public void Dispose() => _world.Dispose();
    }

}
