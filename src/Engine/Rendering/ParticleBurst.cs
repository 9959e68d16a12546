using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>
/// A burst of camera-facing particles thrown out along the entity's forward direction, shrinking or
/// growing and fading from one colour to another over their life. Presets give the muzzle flash,
/// sparks and smoke. The particles live in world space: moving the entity later does not drag them.
/// </summary>
public sealed class ParticleBurst : Component
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    private Particle[] _particles = [];
    private int _alive;
    private float _sinceBurst;

    public int Count { get; set; } = 12;
    public float Lifetime { get; set; } = 0.5f;
    public float Speed { get; set; } = 4f;

    /// <summary>0 throws along forward only; 1 throws in every direction.</summary>
    public float Spread { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared (negative rises, like smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Glowing particles add light; others blend over what is behind them.</summary>
    public bool Additive { get; set; } = true;
    public bool PlayOnEnable { get; set; }

    /// <summary>Bursts again every <see cref="Lifetime"/> until stopped.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => _alive > 0 || (Loop && _looping);

    private bool _looping;

    /// <summary>Throws a new burst from the entity's current pose (keeping particles still alive).</summary>
    public void Play()
    {
        _looping = Loop;
        _sinceBurst = 0f;
        Emit();
    }

    /// <summary>Removes every particle and ends looping.</summary>
    public void Stop()
    {
        _alive = 0;
        _looping = false;
    }

    public ParticleBurst AsMuzzleFlash()
    {
        Count = 6;
        Lifetime = 0.06f;
        Speed = 3f;
        Spread = 0.15f;
        StartSize = 0.35f;
        EndSize = 0.1f;
        StartColor = new Color(1f, 0.85f, 0.4f);
        EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        Gravity = 0f;
        Drag = 0f;
        Additive = true;
        return this;
    }

    public ParticleBurst AsSparks()
    {
        Count = 14;
        Lifetime = 0.35f;
        Speed = 6f;
        Spread = 0.6f;
        StartSize = 0.07f;
        EndSize = 0.02f;
        StartColor = new Color(1f, 0.9f, 0.5f);
        EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        Gravity = 9.81f;
        Drag = 1f;
        Additive = true;
        return this;
    }

    public ParticleBurst AsSmoke()
    {
        Count = 14;
        Lifetime = 1.6f;
        Speed = 0.8f;
        Spread = 0.8f;
        StartSize = 0.4f;
        EndSize = 1.6f;
        StartColor = new Color(0.38f, 0.38f, 0.4f, 0.75f);
        EndColor = new Color(0.62f, 0.62f, 0.64f, 0f);
        Gravity = -0.6f;
        Drag = 0.8f;
        Additive = false;
        return this;
    }

    internal void Collect(List<ParticleDraw> draws)
    {
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Life > 0f ? p.Age / p.Life : 1f;
            var size = StartSize + (EndSize - StartSize) * t;
            draws.Add(new ParticleDraw(p.Position, size, Color.Lerp(StartColor, EndColor, t), Additive));
        }
    }

    protected override void OnEnable()
    {
        RenderScene.Of(World).Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var gravity = new Vector3(0f, -Gravity, 0f);
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_looping)
        {
            _sinceBurst += dt;
            if (_sinceBurst >= Lifetime)
            {
                _sinceBurst = 0f;
                Emit();
            }
        }
    }

    private void Emit()
    {
        var count = Math.Clamp(Count, 0, 512);
        if (_particles.Length < _alive + count)
        {
            Array.Resize(ref _particles, Math.Max(_alive + count, _particles.Length * 2));
        }
        var origin = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < count; i++)
        {
            var direction = Vector3.Normalize(forward + Random.InsideUnitSphere * (Spread * 2f) + new Vector3(1e-4f, 0f, 0f));
            var speed = Speed * Random.Range(0.6f, 1.2f);
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Age = 0f,
                Life = Lifetime * Random.Range(0.7f, 1f),
            };
        }
    }
}
