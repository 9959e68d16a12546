/*
 * Builds pairs of owner and receiver in one world and passes states from one to the other through
 * a shared writer, byte array and reader, once with the components' own streams and once with the
 * nested float streams. Run enters the world and registers the vehicle templates, Cases then
 * creates the entities and sets the values they send, and each case is sized once and timed in
 * alternating rounds. Nothing here steps the world, so the sources keep the values Cases gave
 * them. In each float stream the reads must follow the order of the writes, because the bytes
 * carry no field names.
 */
using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Players;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Vehicles;
using Shooter.Net;

namespace Shooter.Bench.Streams;

/// <summary>
/// What one state of each game stream costs: its bytes in the compact form the streams write now,
/// against the whole-float form they wrote before (the same values with <c>Write(float)</c>,
/// <c>Write(Vector3)</c>, <c>Write(Quaternion)</c>), and the time to write one state on the owner and
/// read it on a receiver's copy. The components themselves write and read the compact form; the
/// float form is the old layout read from the same sources. Rounds alternate compact and float; each
/// time is the median of the rounds with the spread (lowest to highest). Left out: the per-state
/// header the client adds (view id, send time), the server's batching, LiteNetLib's and UDP's headers,
/// and what the receivers do with the values after reading them (interpolation, animation).
/// </summary>
internal static class StreamBench
{
    private const int RoundCount = 9;
    private const int StatesPerRound = 200_000;
    /// <summary>
    /// Only scales the printed bytes per second of one stream; the timed loops run flat out and do
    /// not use it.
    /// </summary>
    private const int TicksPerSecond = 20;

    /// <summary>
    /// States are only written from the two owners and only read into the two receivers, so an
    /// object that cannot do the other half may fill a slot.
    /// </summary>
    private sealed record Case(string Name, IStateStream Owner, IStateStream Receiver, IStateStream FloatOwner, IStateStream FloatReceiver);

    public static void Run()
    {
        var world = new World(new WorldOptions { Name = "stream-bench", LogToConsole = false });
        using var scope = world.Enter();
        // Has to come before Cases, which creates its vehicles from these templates.
        VehicleTemplates.Register(world);
        var cases = Cases(world);

        Console.WriteLine($"streams: bytes of one state and time to write it on the owner and read it on a copy, one core, median of {RoundCount} interleaved rounds of {StatesPerRound} states (spread)");
        var writer = new StateWriter();
        var reader = new StateReader();
        // Shared by all cases and both forms, so it must hold the largest state: CopyTo throws if
        // a state is longer than the array.
        var buffer = new byte[NetLimits.MaxStateMessageBytes];
        foreach (var c in cases)
        {
            // Sizes are taken once, outside the timing, from the same source values the timed
            // rounds write.
            int compact = Bytes(writer, c.Owner);
            int whole = Bytes(writer, c.FloatOwner);
            // The order of the two delegates fixes the meaning of the result: times[0] holds the
            // compact rounds and times[1] the float rounds, and the ratio below divides in that
            // order.
            var times = Rounds.Interleave(RoundCount, () => Nanoseconds(writer, reader, buffer, c.Owner, c.Receiver),
                () => Nanoseconds(writer, reader, buffer, c.FloatOwner, c.FloatReceiver));
            // The cast keeps the size ratio from being an integer division: 26 B against 52 B
            // would give 0 instead of 0.50. At 20 states a second those 26 B would print as 520
            // B/s.
            Console.WriteLine($"  {c.Name,-30} {compact,3} B (float form {whole,3} B, ratio {compact / (double)whole,4:0.00}, {compact * TicksPerSecond,4} B/s at {TicksPerSecond}/s)"
                + $"   write+read {Figure.Of(times[0]).Text("0", "ns")}  ratio {Figure.Ratio(times[0], times[1]).Text("0.00")} to the float form ({Figure.Of(times[1]).Text("0", "ns")})");
        }
        world.Dispose();
    }

    /// <summary>
    /// Creates an owner and a separate copy for each stream and gives values to the owner only, so
    /// whatever a receiver holds beyond its starting state came from reading.
    /// </summary>
    private static List<Case> Cases(World world)
    {
        // Stays open until the returned list is built, so all the entities and components below
        // are created inside it.
        using var _ = world.Construct();
        var car = world.Templates.Create(VehicleTemplates.Car, new Vector3(123.4f, 5.6f, -78.9f), Rotations.Euler(3, 47, -2))!;
        var copy = world.Templates.Create(VehicleTemplates.Car, new Vector3(0, 2, 0), Quaternion.Identity)!;
        var motion = car.GetComponent<VehicleMotionSync>()!;
        motion.Body!.Velocity = new Vector3(9.1f, -0.3f, 14.2f);
        motion.Body.AngularVelocity = new Vector3(0.02f, 0.4f, -0.01f);

        var armoured = world.Templates.Create(VehicleTemplates.Armoured, new Vector3(40, 2, 40), Quaternion.Identity)!;
        var turret = armoured.GetComponentInChildren<Stryker_Turret>()!;
        var turretCopy = world.Templates.Create(VehicleTemplates.Armoured, new Vector3(-40, 2, 40), Quaternion.Identity)!.GetComponentInChildren<Stryker_Turret>()!;
        // Each part is turned about a single axis, yet the float form sends both as full
        // quaternions: eight floats for two angles.
        turret.Stryker_Turret_Base!.LocalRotation = Rotations.Euler(0, 131.7f, 0);
        turret.Stryker_Turret_Gun!.LocalRotation = Rotations.Euler(-12.5f, 0, 0);

        var (avatar, avatarCopy) = (Avatar(world), Avatar(world));
        var animator = avatar.GetComponent<ParameterAnimator>()!;
        animator.SetBool(AvatarParameters.Grounded, true);
        animator.SetFloat(AvatarParameters.Vertical, 1.7f);
        animator.SetFloat(AvatarParameters.Horizontal, -0.4f);
        animator.SetFloat(AvatarParameters.Lean, 0.6f);
        // Aim travels in the avatar aim case; the float avatar motion stream leaves it out and
        // sends the other four parameters.
        animator.SetFloat(AvatarParameters.Aim, 0.35f);

        // A graph of the kind the animator stream serves: a flag, two blend values with their ranges, a weapon number.
        var graph = new AnimatorGraph().AddBool("Armed").AddFloat("Speed", 0, 0, 2).AddFloat("Turn", 0, -1, 1).AddInt("Weapon");
        // Owner and copy share one graph, so both have the same parameters in the same order.
        // FloatAnimator repeats these four names as literals; rename them in both places.
        var (animated, animatedCopy) = (Animated(world, graph), Animated(world, graph));
        var blend = animated.GetComponent<ParameterAnimator>()!;
        blend.SetFloat("Speed", 1.3f);
        blend.SetFloat("Turn", -0.2f);
        blend.SetInt("Weapon", 4);

        // Some float streams get arguments they do not use in their role. FloatVehicle only checks
        // what it reads, so its receiver can wrap the owner's motion. The writing FloatAim has
        // null for its copy, so it must never be asked to read; the reading one never touches its
        // animator.
        return
        [
            new("vehicle body", motion, copy.GetComponent<VehicleMotionSync>()!, new FloatVehicle(motion), new FloatVehicle(motion)),
            new("turret aim", turret, turretCopy, new FloatTurret(turret), new FloatTurret(turretCopy)),
            new("avatar motion", avatar.GetComponent<AvatarMotionSync>()!, avatarCopy.GetComponent<AvatarMotionSync>()!,
                new FloatAvatarMotion(animator), new FloatAvatarMotion(avatarCopy.GetComponent<ParameterAnimator>()!)),
            new("avatar aim", avatar.GetComponent<PlayerThirdPersonController>()!, avatarCopy.GetComponent<PlayerThirdPersonController>()!,
                new FloatAim(animator, null!), new FloatAim(animator, avatarCopy.GetComponent<PlayerThirdPersonController>()!)),
            new("animator (bool, 2 floats, int)", animated.GetComponent<NetAnimatorSync>()!, animatedCopy.GetComponent<NetAnimatorSync>()!, new FloatAnimator(blend), new FloatAnimator(animatedCopy.GetComponent<ParameterAnimator>()!)),
        ];
    }

    /// <summary>
    /// The animator is added first because the two components after it are handed a reference to
    /// it.
    /// </summary>
    private static Entity Avatar(World world)
    {
        var e = world.CreateEntity("Avatar");
        var animator = e.AddComponent<ParameterAnimator>(a => a.Graph = AvatarBuilder.Graph());
        e.AddComponent<AvatarMotionSync>(s => s.Animator = animator);
        e.AddComponent<PlayerThirdPersonController>(c => c.PlayerThirdPersonAnimator = animator);
        return e;
    }

    private static Entity Animated(World world, AnimatorGraph graph)
    {
        var e = world.CreateEntity("Animated");
        e.AddComponent<ParameterAnimator>(a => a.Graph = graph);
        e.AddComponent<NetAnimatorSync>();
        return e;
    }

    /// <summary>
    /// Writes one state into the emptied shared writer and returns the length; without the reset,
    /// bytes of the previous state would be counted too.
    /// </summary>
    private static int Bytes(StateWriter writer, IStateStream stream)
    {
        writer.Wire.Reset();
        stream.WriteState(writer);
        return writer.Wire.Length;
    }

    /// <summary>
    /// Averages one round: 20 ms for 200,000 states gives 100 ns. The reset, the copy and the loop
    /// itself are inside the time for both forms, so they weigh on both sides of the ratio.
    /// </summary>
    private static double Nanoseconds(StateWriter writer, StateReader reader, byte[] buffer, IStateStream owner, IStateStream receiver)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < StatesPerRound; i++)
        {
            writer.Wire.Reset();
            owner.WriteState(writer);
            var state = writer.Wire.Span;
            // The reader takes an array with an offset and a length, so the written span is copied
            // across before reading.
            state.CopyTo(buffer);
            // The length limits the reader to this state, as the array may still hold the tail of
            // a longer one from an earlier case. The last argument counts up from 0 in each round.
            reader.Reset(buffer, 0, state.Length, i);
            receiver.ReadState(reader);
        }
        clock.Stop();
        return clock.Elapsed.TotalNanoseconds / StatesPerRound;
    }

    // The whole-float forms the streams wrote before, read into the receiver's copy as the components do.
    private sealed class FloatVehicle(VehicleMotionSync motion) : IStateStream
    {
        public int Plausible;

        /// <summary>
        /// Thirteen floats: three for position, four for rotation and three for each of the two
        /// velocities.
        /// </summary>
        public void WriteState(StateWriter writer)
        {
            writer.Write(motion.Transform.Position);
            writer.Write(motion.Transform.Rotation);
            writer.Write(motion.Body!.Velocity);
            writer.Write(motion.Body.AngularVelocity);
        }

        // The copy simulates itself in this bench, so like the component it stops after the check.
        public void ReadState(StateReader reader)
        {
            var position = reader.ReadVector3();
            var rotation = reader.ReadQuaternion();
            var velocity = reader.ReadVector3();
            var spin = reader.ReadVector3();
            // A failed read skips the plausibility check, so values from a short state are not
            // counted.
            if (!reader.Failed && VehicleMotionSync.Plausible(position, rotation, velocity, spin)) Plausible++;
        }
    }

    private sealed class FloatTurret(Stryker_Turret turret) : IStateStream
    {
        public void WriteState(StateWriter writer)
        {
            writer.Write(turret.Stryker_Turret_Base!.LocalRotation);
            writer.Write(turret.Stryker_Turret_Gun!.LocalRotation);
        }

        public void ReadState(StateReader reader)
        {
            var turretRotation = reader.ReadQuaternion();
            var gun = reader.ReadQuaternion();
            // Both reads come before this test, so a short state leaves both synced rotations as
            // they were.
            if (reader.Failed) return;
            // Scaled to unit length before being stored. The results go to the synced fields, not
            // to the LocalRotation values that WriteState sends.
            turret.Stryker_Turret_Base_Rotation_Synced = Quaternion.Normalize(turretRotation);
            turret.Stryker_Turret_Gun_Rotation_Synced = Quaternion.Normalize(gun);
        }
    }

    private sealed class FloatAvatarMotion(ParameterAnimator animator) : IStateStream
    {
        public void WriteState(StateWriter writer)
        {
            // The bool takes a whole byte here, 1 or 0, followed by three floats.
            writer.Write((byte)(animator.GetBool(AvatarParameters.Grounded) ? 1 : 0));
            writer.Write(animator.GetFloat(AvatarParameters.Vertical));
            writer.Write(animator.GetFloat(AvatarParameters.Horizontal));
            writer.Write(animator.GetFloat(AvatarParameters.Lean));
        }

        public void ReadState(StateReader reader)
        {
            byte flags = reader.ReadByte();
            float vertical = reader.ReadFloat();
            float horizontal = reader.ReadFloat();
            float lean = reader.ReadFloat();
            // Nothing is set until all four values have been read, so the copy never mixes old and
            // new parameters.
            if (reader.Failed) return;
            // Only the lowest bit counts: 1 and 3 read as grounded, 0 and 2 as not.
            animator.SetBool(AvatarParameters.Grounded, (flags & 1) != 0);
            animator.SetFloat(AvatarParameters.Vertical, vertical);
            animator.SetFloat(AvatarParameters.Horizontal, horizontal);
            animator.SetFloat(AvatarParameters.Lean, lean);
        }
    }

    /// <summary>
    /// Writing uses only the animator and reading only the copy, which is why each instance needs
    /// just one of its two arguments to be meaningful.
    /// </summary>
    private sealed class FloatAim(ParameterAnimator animator, PlayerThirdPersonController copy) : IStateStream
    {
        public void WriteState(StateWriter writer) => writer.Write(animator.GetFloat(AvatarParameters.Aim));

        public void ReadState(StateReader reader)
        {
            float aim = reader.ReadFloat();
            if (!reader.Failed) copy.SyncedAimangle = aim;
        }
    }

    private sealed class FloatAnimator(ParameterAnimator animator) : IStateStream
    {
        public void WriteState(StateWriter writer)
        {
            writer.Write(animator.GetBool("Armed"));
            writer.Write(animator.GetFloat("Speed"));
            writer.Write(animator.GetFloat("Turn"));
            writer.Write(animator.GetInt("Weapon"));
        }

        public void ReadState(StateReader reader)
        {
            bool armed = reader.ReadBool();
            float speed = reader.ReadFloat();
            float turn = reader.ReadFloat();
            int weapon = reader.ReadInt();
            // As in the other float streams, a failed read leaves the copy's parameters untouched.
            if (reader.Failed) return;
            animator.SetBool("Armed", armed);
            animator.SetFloat("Speed", speed);
            animator.SetFloat("Turn", turn);
            animator.SetInt("Weapon", weapon);
        }
    }
}
