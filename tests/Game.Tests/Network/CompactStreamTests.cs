/*
 * Sends values through the game's compact state streams and compares what the receiver shows with
 * what was set. Build turns a stream name into a Rig, which hides how that stream's value is set
 * and shown; the tests then set a value, pass it through a StateLoopback and read it back. The
 * names in Values and Streams must be cases of Build. The rigs are built inside a test world's Do,
 * because the helpers create entities in the current world, and the vehicle templates must be
 * registered there first.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Vehicles;
using Shooter.Net;
using Shooter.Testing;

namespace Shooter.Game.Tests.Network;

// What the game's state streams carry in their compact forms, owner's copy to receiver's copy in one
// world: each value comes back within its quantisation step, clamps at the edges of its range (never
// wraps), and a value that is not a number on the owner's side streams the last good one.
public sealed class CompactStreamTests
{
    // One value of one stream: how the owner's copy is given it, and how the receiver's copy shows it.
    private sealed class Rig(IStateStream writer, Action<StateReader> read, Action<float> set, Func<float> received, float step, bool angle = false)
    {
        public IStateStream Writer { get; } = writer;
        /// <summary>
        /// A delegate rather than a second IStateStream, because the vehicle rig decodes the state
        /// with TryReadBody and not with a component's ReadState.
        /// </summary>
        public Action<StateReader> Read { get; } = read;
        public Action<float> Set { get; } = set;
        public Func<float> Received { get; } = received;

        /// <summary>The stream's quantisation step for this value.</summary>
        public float Step { get; } = step;

        /// <summary>Degrees about an axis: -180 and 180 are one angle.</summary>
        public bool Angle { get; } = angle;
    }

    /// <summary>
    /// Outside the vehicle cases, writer and reader are separate components, so a value can reach
    /// the reader only through the stream. An unknown name throws, so a mistyped data row fails.
    /// </summary>
    private static Rig Build(string stream)
    {
        switch (stream)
        {
            // The last argument is the full width of the range, not its limit: 5 stands for -2.5
            // to 2.5, as the row from 40 to 2.5 in Values shows, and gives a step of 5 / 65535,
            // about 0.00008.
            case "avatar forward": return AvatarMotion(AvatarParameters.Vertical, 5f);
            case "avatar sideways": return AvatarMotion(AvatarParameters.Horizontal, 5f);
            case "avatar lean": return AvatarMotion(AvatarParameters.Lean, 3f);
            case "avatar aim":
            {
                var (writer, reader) = (Avatar<PlayerThirdPersonController>(), Avatar<PlayerThirdPersonController>());
                // The angle goes in as the writer's animator parameter but is read from
                // SyncedAimangle, not from the reader's animator. The range runs from -MaxAim to
                // MaxAim, hence twice MaxAim over 65535 steps.
                return new Rig(writer, reader.ReadState, v => writer.PlayerThirdPersonAnimator!.SetFloat(AvatarParameters.Aim, v),
                    () => reader.SyncedAimangle, 2 * PlayerThirdPersonController.MaxAim / ushort.MaxValue);
            }
            case "turret yaw":
            {
                var (writer, reader) = (Turret(), Turret());
                // A whole turn is spread over 65535 steps, about 0.0055 degrees each. The synced
                // rotation is a quaternion, so it is converted to Euler angles and wrapped before
                // it is compared.
                return new Rig(writer, reader.ReadState, v => writer.Stryker_Turret_Base!.LocalRotation = Rotations.Euler(0, v, 0),
                    () => Rotations.Wrap180(Rotations.ToEuler(reader.Stryker_Turret_Base_Rotation_Synced).Y), 360f / ushort.MaxValue, angle: true);
            }
            case "turret pitch":
            {
                var (writer, reader) = (Turret(), Turret());
                return new Rig(writer, reader.ReadState, v => writer.Stryker_Turret_Gun!.LocalRotation = Rotations.Euler(v, 0, 0),
                    () => Rotations.Wrap180(Rotations.ToEuler(reader.Stryker_Turret_Gun_Rotation_Synced).X), 2 * Stryker_Turret.MaxGunPitch / ushort.MaxValue);
            }
            // The step is a thousandth of a unit. The limits in Values, -1048.576 and 1048.575,
            // are -2^20 and 2^20 - 1 such steps.
            case "vehicle position": return VehicleBody(m => m.Transform.Position = new Vector3(0, 2, 0), (m, v) => m.Transform.Position = new Vector3(v, 2, 0), b => b.Position.X, 0.001f);
            case "vehicle velocity": return VehicleBody(m => m.Body!.Velocity = Vector3.Zero, (m, v) => m.Body!.Velocity = new Vector3(1, 0, v), b => b.Velocity.Z, 2 * VehicleMotionSync.MaxSpeed / ushort.MaxValue);
            case "vehicle spin": return VehicleBody(m => m.Body!.AngularVelocity = Vector3.Zero, (m, v) => m.Body!.AngularVelocity = new Vector3(0, v, 0), b => b.Spin.Y, 2 * VehicleMotionSync.MaxAngularSpeed / ushort.MaxValue);
            case "animator blend":
            {
                // Blend is declared with the limits -1 and 1, which give its step of 2 / 65535.
                // Writer and reader share the graph, so they agree on the parameters.
                var graph = new AnimatorGraph().AddBool("Armed").AddFloat("Blend", 0, -1, 1).AddInt("Weapon");
                var (writer, reader) = (Animated(graph), Animated(graph));
                return new Rig(writer, reader.ReadState, v => writer.GetComponent<ParameterAnimator>()!.SetFloat("Blend", v),
                    () => reader.GetComponent<ParameterAnimator>()!.GetFloat("Blend"), 2f / ushort.MaxValue);
            }
            default: throw new ArgumentException($"No rig for the stream \"{stream}\".");
        }
    }

    private static Rig AvatarMotion(string parameter, float span)
    {
        var (writer, reader) = (Avatar<AvatarMotionSync>(), Avatar<AvatarMotionSync>());
        return new Rig(writer, reader.ReadState, v => writer.Animator!.SetFloat(parameter, v), () => reader.Animator!.GetFloat(parameter), span / ushort.MaxValue);
    }

    /// <summary>
    /// Works for the two types named in the body; an unrelated component type would fail at the
    /// cast. The cast goes through Component because C# has no direct conversion from a concrete
    /// class to a type parameter.
    /// </summary>
    private static T Avatar<T>() where T : Component
    {
        var e = Entity.Create("Avatar");
        var animator = e.AddComponent<ParameterAnimator>(a => a.Graph = AvatarBuilder.Graph());
        return typeof(T) == typeof(AvatarMotionSync)
            ? (T)(Component)e.AddComponent<AvatarMotionSync>(s => s.Animator = animator)
            : (T)(Component)e.AddComponent<PlayerThirdPersonController>(c => c.PlayerThirdPersonAnimator = animator);
    }

    private static Stryker_Turret Turret() =>
        World.Current.Templates.Create(VehicleTemplates.Armoured, new Vector3(0, 2, 0), Quaternion.Identity)!.GetComponentInChildren<Stryker_Turret>()!;

    private static NetAnimatorSync Animated(AnimatorGraph graph)
    {
        var e = Entity.Create("Animated");
        e.AddComponent<ParameterAnimator>(a => a.Graph = graph);
        return e.AddComponent<NetAnimatorSync>();
    }

    private readonly record struct Body(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin);

    // The vehicle's reader only takes states while another peer simulates; its form is read as it reads it.
    private static Rig VehicleBody(Action<VehicleMotionSync> rest, Action<VehicleMotionSync, float> set, Func<Body, float> value, float step)
    {
        // One vehicle is enough here, since the reader is a static decoder and not a second
        // component. The rest action runs once, before the first pass, so that the tested quantity
        // starts from a known value.
        var motion = World.Current.Templates.Create(VehicleTemplates.Car, new Vector3(0, 2, 0), Quaternion.Identity)!.GetComponent<VehicleMotionSync>()!;
        rest(motion);
        Body last = default;
        return new Rig(motion, r =>
        {
            // A state that does not decode leaves the last body in place, so the rig shows the
            // newest one that did.
            if (VehicleMotionSync.TryReadBody(r, out var p, out var q, out var v, out var s)) last = new Body(p, q, v, s);
        }, v => set(motion, v), () => value(last), step);
    }

    /// <summary>
    /// Each row holds the stream name, the value written and the value the receiver must show. Past
    /// the range the third is the edge, as in an aim of 3 that must arrive as 1.1.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        // Inside the range, at its edges, and past them (clamped to the edge).
        { "avatar forward", 0f, 0f }, { "avatar forward", 1.2345f, 1.2345f }, { "avatar forward", -2f, -2f }, { "avatar forward", 2.5f, 2.5f }, { "avatar forward", 40f, 2.5f },
        { "avatar sideways", -0.333f, -0.333f }, { "avatar sideways", -1e6f, -2.5f },
        { "avatar lean", 1f, 1f }, { "avatar lean", -0.42f, -0.42f }, { "avatar lean", -9f, -1.5f },
        { "avatar aim", 0.71f, 0.71f }, { "avatar aim", -1.1f, -1.1f }, { "avatar aim", 3f, 1.1f },
        // An angle turns round: 190 degrees is -170, not a clamp.
        { "turret yaw", 0f, 0f }, { "turret yaw", 123.45f, 123.45f }, { "turret yaw", -179.9f, -179.9f }, { "turret yaw", 190f, -170f },
        { "turret pitch", -18f, -18f }, { "turret pitch", 8f, 8f }, { "turret pitch", 70f, 45f }, { "turret pitch", -70f, -45f },
        { "vehicle position", 12.3456f, 12.3456f }, { "vehicle position", -1000f, -1000f }, { "vehicle position", 1e7f, 1048.575f }, { "vehicle position", -1e7f, -1048.576f },
        { "vehicle velocity", 33.3f, 33.3f }, { "vehicle velocity", -7.77f, -7.77f }, { "vehicle velocity", 500f, 120f },
        { "vehicle spin", 2.5f, 2.5f }, { "vehicle spin", -200f, -60f },
        { "animator blend", 0.25f, 0.25f }, { "animator blend", 1f, 1f }, { "animator blend", -7f, -1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_within_its_step_and_clamps_past_its_range(string stream, float written, float expected)
    {
        using var h = new WorldHarness();
        var w = h.AddWorld(setup: VehicleTemplates.Register);
        w.Do(() =>
        {
            var rig = Build(stream);
            var loop = new StateLoopback();
            rig.Set(written);
            loop.Pass(rig.Writer, rig.Read);
            Assert.False(loop.ReadFailed, $"{stream}: the state did not read back in its own form");
            float got = rig.Received();
            // Wrapping the difference keeps neighbours across the half turn close: 179.99 against
            // -179.9 is 359.89 apart as numbers but 0.11 degrees as angles.
            float off = rig.Angle ? Rotations.Wrap180(got - expected) : got - expected;
            // Half a step, with room for the float arithmetic of the rebuild (rotations go through a quaternion).
            float tolerance = rig.Step * 0.5f + (rig.Angle || stream.StartsWith("turret") ? 0.002f : MathF.Abs(expected) * 1e-6f);
            // For the vehicle position -1000 the tolerance is 0.0005 for half a step plus 0.001
            // for float error, 0.0015 in all.
            Assert.True(MathF.Abs(off) <= tolerance, $"{stream}: wrote {written}, expected {expected} within {tolerance}, got {got}");
        });
    }

    public static TheoryData<string> Streams => new()
    {
        "avatar forward", "avatar sideways", "avatar lean", "avatar aim", "turret yaw", "turret pitch",
        "vehicle position", "vehicle velocity", "vehicle spin", "animator blend",
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_value_that_is_not_a_number_streams_the_last_good_one_and_does_not_throw(string stream)
    {
        using var h = new WorldHarness();
        var w = h.AddWorld(setup: VehicleTemplates.Register);
        w.Do(() =>
        {
            var rig = Build(stream);
            var loop = new StateLoopback();
            // Lies inside the range of every stream listed, the narrowest being -1 to 1, and is
            // not zero, so a receiver that fell back to zero would fail.
            const float good = 0.75f;
            rig.Set(good);
            loop.Pass(rig.Writer, rig.Read);
            // Infinities count as bad values and are not clamped, unlike a large finite number
            // such as 1e7. No good value comes between the three, so the same one must be repeated
            // each time.
            foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            {
                rig.Set(bad);
                loop.Pass(rig.Writer, rig.Read);
                Assert.False(loop.ReadFailed, $"{stream}: the state after a {bad} did not read back");
                float got = rig.Received();
                Assert.True(MathF.Abs(got - good) <= rig.Step + 0.002f, $"{stream}: after writing {bad} the receiver shows {got}, not the last good {good}");
            }
        });
    }

    [Fact]
    public void A_vehicle_whose_first_pose_is_not_a_number_writes_nothing_until_it_has_a_good_one()
    {
        using var h = new WorldHarness();
        var w = h.AddWorld(setup: VehicleTemplates.Register);
        w.Do(() =>
        {
            var motion = World.Current.Templates.Create(VehicleTemplates.Car, new Vector3(0, 2, 0), Quaternion.Identity)!.GetComponent<VehicleMotionSync>()!;
            var loop = new StateLoopback();
            // The bad pose comes before any pass, so the writer has no earlier one to fall back
            // on; a pass that writes nothing returns 0.
            motion.Transform.Position = new Vector3(float.NaN, 2, 0);
            // Nothing to repeat: followers keep what they show rather than jump to the origin.
            Assert.Equal(0, loop.Pass(motion, _ => { }));
            motion.Transform.Position = new Vector3(4, 2, 0);
            Vector3 got = default;
            Assert.True(loop.Pass(motion, r => VehicleMotionSync.TryReadBody(r, out got, out _, out _, out _)) > 0);
            // Rounding three axes to the nearest 0.001 can move a point by up to 0.00087, which
            // still fits this limit.
            Assert.True(Vector3.Distance(new Vector3(4, 2, 0), got) < 0.001f);
        });
    }
}
