using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// One peer simulates a vehicle and streams its body; the others follow the stream. The driver's peer
/// simulates while the driver's seat is taken (its stream goes on the seat's view, which the driver
/// owns); otherwise the host does, on the vehicle's own room-owned view. Followers hold the body
/// kinematic and play the received poses back a little in the past, interpolated between the two
/// around that moment (briefly extrapolated when the stream pauses), like the players' stream.
/// </summary>
public sealed class VehicleMotionSync : Component, IStateStream
{
    /// <summary>How far in the past followers show the vehicle (milliseconds): a bit over two send ticks.</summary>
    public int InterpolationDelayMs = 110;

    // States outside these bounds cannot come from a driven vehicle: a bad or hostile peer.
    // Just inside the compact stream's position range, so a clamped pose is still dropped.
    public const float MaxCoordinate = 1000f;
    public const float MaxSpeed = 120f;
    public const float MaxAngularSpeed = 60f;

    public VehicleStats? Stats;
    public RigidBody? Body;

    private const int BufferSize = 8;
    private readonly Snapshot[] _snapshots = new Snapshot[BufferSize];
    private int _count;
    private float _lastDropLog = float.NegativeInfinity;
    private bool _simulatingHere = true;

    private struct Snapshot
    {
        public int Time;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
    }

    /// <summary>Whether this peer simulates the vehicle now.</summary>
    public bool SimulatesHere => _simulatingHere;

    /// <summary>States received and accepted (tests, logs).</summary>
    public int StatesAccepted { get; private set; }

    protected override void OnCreate()
    {
        Stats ??= GetComponent<VehicleStats>();
        Body ??= GetComponent<RigidBody>();
    }

    // Whether the local peer should simulate, from the seat records every peer shares.
    private bool ShouldSimulateHere()
    {
        var client = Networking.ClientOf(World);
        if (client is null || !client.InRoom) return true;
        var driver = DriverSeat;
        if (driver?.SeatOwner is { } owner) return owner.IsLocal;
        return client.IsHost;
    }

    private VehicleSeat? DriverSeat => Stats is { } s && s.VehicleStatistics.Seats.Length > 0 ? s.VehicleStatistics.Seats[0] : null;

    /// <summary>The view whose stream counts now: the driver's seat while taken, else the vehicle's own.</summary>
    public NetView? AuthorityView => DriverSeat is { SeatOwner: not null } seat ? seat.SeatNetView : Stats?.VehicleNetView;

    protected override void OnPhysicsStep()
    {
        bool simulate = ShouldSimulateHere();
        if (simulate == _simulatingHere || Body is null) return;
        _simulatingHere = simulate;
        if (simulate)
        {
            Body.IsKinematic = false;
            // Carry on with the motion the stream last showed, so taking over does not jolt.
            if (_count > 0)
            {
                ref var last = ref _snapshots[(_count - 1) % BufferSize];
                Body.Velocity = last.Velocity;
                Body.AngularVelocity = last.AngularVelocity;
            }
        }
        else
        {
            Body.IsKinematic = true;
            _count = 0;
        }
    }

    protected override void OnUpdate()
    {
        if (_simulatingHere || _count == 0) return;
        int renderAt = unchecked(MatchNet.ServerTime - InterpolationDelayMs);
        Sample(renderAt, out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    private void Sample(int time, out Vector3 position, out Quaternion rotation)
    {
        int newest = _count - 1;
        ref var last = ref _snapshots[newest % BufferSize];
        if (unchecked(time - last.Time) >= 0)
        {
            // Past the newest state: extrapolate along its velocity, for at most a quarter second.
            float ahead = MathF.Min(unchecked(time - last.Time), 250) / 1000f;
            position = last.Position + last.Velocity * ahead;
            rotation = last.Rotation;
            return;
        }
        int oldest = Math.Max(0, _count - BufferSize);
        for (int i = newest - 1; i >= oldest; i--)
        {
            ref var a = ref _snapshots[i % BufferSize];
            if (unchecked(time - a.Time) < 0) continue;
            ref var b = ref _snapshots[(i + 1) % BufferSize];
            float span = unchecked(b.Time - a.Time);
            float t = span > 0 ? Math.Clamp(unchecked(time - a.Time) / span, 0, 1) : 1;
            position = Vector3.Lerp(a.Position, b.Position, t);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
            return;
        }
        ref var first = ref _snapshots[oldest % BufferSize];
        position = first.Position;
        rotation = first.Rotation;
    }

    /// <summary>Written on the vehicle's own view; states count only while nobody drives.</summary>
    public void WriteState(StateWriter writer) => Write(writer, fromSeat: false);

    public void ReadState(StateReader reader) => Read(reader, fromSeat: false);

    // The stream's form (31 bytes): the pose in 1 mm steps and smallest three, then the velocity and
    // the spin in 16 bits per axis. Full throttle on flat ground gives the car about 22 m/s and the
    // armoured car about 12; 120 m/s leaves room for a fall or a blast, and 60 rad/s is a wild tumble.
    // Within those ranges the steps are about 4 mm/s and 2 mrad/s.
    private Vector3 _lastGoodPosition;
    private Quaternion _lastGoodRotation = Quaternion.Identity;
    private Vector3 _lastGoodVelocity;
    private Vector3 _lastGoodSpin;
    private bool _hadGoodPose;

    internal void Write(StateWriter writer, bool fromSeat)
    {
        if (!_simulatingHere || Body is null || (DriverSeat?.SeatOwner is not null) != fromSeat) return;
        // A value that is not a number (our own fault somewhere) streams the last good one instead; a
        // pose far out is clamped to the stream's range and dropped by the readers with their log line.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Usable.Vector(position) && Usable.Rotation(rotation))
        {
            _lastGoodPosition = position;
            _lastGoodRotation = rotation;
            _hadGoodPose = true;
        }
        var velocity = Usable.OrLast(ref _lastGoodVelocity, Body.Velocity);
        var spin = Usable.OrLast(ref _lastGoodSpin, Body.AngularVelocity);
        // Nothing good to repeat yet: the followers keep what they have.
        if (!_hadGoodPose) return;
        writer.WritePose(_lastGoodPosition, _lastGoodRotation);
        WriteVector(writer, velocity, MaxSpeed);
        WriteVector(writer, spin, MaxAngularSpeed);
    }

    private static void WriteVector(StateWriter writer, Vector3 v, float limit)
    {
        writer.WriteRanged(v.X, -limit, limit);
        writer.WriteRanged(v.Y, -limit, limit);
        writer.WriteRanged(v.Z, -limit, limit);
    }

    /// <summary>One state of the stream as <see cref="Write"/> wrote it; false when it is cut short or of another form.</summary>
    internal static bool TryReadBody(StateReader reader, out Vector3 position, out Quaternion rotation, out Vector3 velocity, out Vector3 spin)
    {
        (position, rotation) = reader.ReadPose();
        velocity = ReadVector(reader, MaxSpeed);
        spin = ReadVector(reader, MaxAngularSpeed);
        return !reader.Failed;
    }

    private static Vector3 ReadVector(StateReader reader, float limit) =>
        new(reader.ReadRanged(-limit, limit), reader.ReadRanged(-limit, limit), reader.ReadRanged(-limit, limit));

    internal void Read(StateReader reader, bool fromSeat)
    {
        if (!TryReadBody(reader, out var position, out var rotation, out var velocity, out var spin)) return;
        if (!Plausible(position, rotation, velocity, spin))
        {
            if (Time.Time - _lastDropLog >= 1f)
            {
                _lastDropLog = Time.Time;
                Log.Warning($"{Entity.Name}: dropped a vehicle state with impossible values (position {position}, rotation {rotation}, velocity {velocity}, spin {spin}).");
            }
            return;
        }
        // Only the stream of the peer that simulates now counts; the other view's late ticks are stale.
        if (_simulatingHere || (DriverSeat?.SeatOwner is not null) != fromSeat) return;
        if (_count > 0 && unchecked(reader.SentAt - _snapshots[(_count - 1) % BufferSize].Time) <= 0) return;
        ref var s = ref _snapshots[_count % BufferSize];
        s.Time = reader.SentAt;
        s.Position = position;
        s.Rotation = Quaternion.Normalize(rotation);
        s.Velocity = velocity;
        s.AngularVelocity = spin;
        _count++;
        // Keep the count bounded while staying a multiple-free ring index.
        if (_count >= BufferSize * 2) _count -= BufferSize;
        StatesAccepted++;
    }

    public static bool Plausible(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin) =>
        Usable.Position(position, MaxCoordinate) && Usable.Rotation(rotation)
        && Usable.Vector(velocity, MaxSpeed) && Usable.Vector(spin, MaxAngularSpeed);
}

/// <summary>The driver seat's share of the vehicle stream: the driver's peer writes the body on the seat's view.</summary>
public sealed class SeatMotionStream : Component, IStateStream
{
    public VehicleMotionSync? Motion;

    public void WriteState(StateWriter writer) => Motion?.Write(writer, fromSeat: true);

    public void ReadState(StateReader reader) => Motion?.Read(reader, fromSeat: true);
}
