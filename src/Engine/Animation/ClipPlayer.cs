using System.Numerics;

namespace Shooter.Engine;

/// <summary>
/// Plays named clips: play, cross-fade, stop, rewind, set time, sample. Clips with a sampler drive
/// <see cref="Target"/> (the own transform by default), blended by weight. Evaluated in the
/// animation phase of each frame while enabled.
/// </summary>
public sealed class ClipPlayer : Component, IAnimationEvaluator
{
    private readonly List<ClipState> _states = new();
    private int _animatorIndex = -1;

    /// <summary>Clip played when the component starts, if <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip;

    public bool PlayAutomatically;

    /// <summary>Transform the clips' poses drive; null means this entity's transform.</summary>
    public Transform? Target;

    int IAnimationEvaluator.AnimatorIndex
    {
        get => _animatorIndex;
        set => _animatorIndex = value;
    }

    public IReadOnlyList<ClipState> States => _states;

    public ClipState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public bool HasClip(string name) => this[name] is not null;

    public ClipState AddClip(MotionClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (HasClip(clip.Name)) throw new InvalidOperationException($"Clip \"{clip.Name}\" is already on the player of \"{Entity.Name}\".");
        var state = new ClipState(clip);
        _states.Add(state);
        return state;
    }

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].IsPlaying) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name]?.IsPlaying ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip is not null ? Play(DefaultClip) : false;

    /// <summary>Plays a clip at full weight and stops the others; a clip already playing keeps its time.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null) return false;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i] != state) StopState(_states[i]);
        if (!state.IsPlaying) state.Time = 0;
        state.IsPlaying = true;
        state.Weight = 1;
        state.FadeTarget = 1;
        state.FadeRate = 0;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state is null) return false;
        if (fadeLength <= 0) return Play(name);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s == state || !s.IsPlaying) continue;
            s.FadeTarget = 0;
            s.FadeRate = 1f / fadeLength;
        }
        if (!state.IsPlaying)
        {
            state.Time = 0;
            state.Weight = 0;
            state.IsPlaying = true;
        }
        state.FadeTarget = 1;
        state.FadeRate = 1f / fadeLength;
        return true;
    }

    /// <summary>Stops every clip and rewinds them.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s is not null) StopState(s);
    }

    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].Time = 0;
    }

    public void Rewind(string name)
    {
        var s = Find(name);
        if (s is not null) s.Time = 0;
    }

    public void SetTime(string name, float time)
    {
        var s = Find(name);
        if (s is not null) s.Time = time;
    }

    /// <summary>Applies the playing clips' pose at their current times, without advancing them.</summary>
    public void Sample()
    {
        var target = Target ?? Transform;
        float total = 0;
        Vector3 pos = Vector3.Zero;
        Quaternion rot = default;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying || s.Weight <= 0 || s.Clip.Sample is null) continue;
            var pose = s.Clip.Sample(s.WrappedTime);
            float w = s.Weight;
            pos += pose.Position * w;
            var r = pose.Rotation;
            if (any && Quaternion.Dot(rot, r) < 0) r = -r;
            rot = any ? rot + r * w : r * w;
            total += w;
            any = true;
        }
        if (!any || total <= 0) return;
        target.SetLocalPositionAndRotation(pos / total, Quaternion.Normalize(rot));
    }

    /// <summary>Poses the target with one clip at one time, whatever is playing (freezes a model in a frame of a clip).</summary>
    public bool Sample(string name, float time)
    {
        var s = Find(name);
        if (s?.Clip.Sample is null) return false;
        var pose = s.Clip.Sample(Math.Clamp(time, 0, s.Length));
        (Target ?? Transform).SetLocalPositionAndRotation(pose.Position, pose.Rotation);
        return true;
    }

    void IAnimationEvaluator.Evaluate(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            s.Time += deltaTime * s.Speed;
            if (s.FadeRate > 0)
            {
                s.Weight = Mathx.MoveTowards(s.Weight, s.FadeTarget, s.FadeRate * deltaTime);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeRate = 0;
                    if (s.FadeTarget <= 0)
                    {
                        StopState(s);
                        continue;
                    }
                }
            }
            if (s.Clip.Wrap == ClipWrap.Once && s.Time >= s.Length)
            {
                // Show the last pose once, then stop.
                s.Time = s.Length;
                Sample();
                StopState(s);
            }
        }
        Sample();
    }

    protected override void OnEnable() => World.RegisterAnimator(this, ref _animatorIndex);

    protected override void OnDisable() => World.UnregisterAnimator(ref _animatorIndex);

    protected override void OnStart()
    {
        if (PlayAutomatically && DefaultClip is not null) Play(DefaultClip);
    }

    private ClipState? Find(string name)
    {
        var s = this[name];
        if (s is null) Log.Warning($"Clip \"{name}\" is not on the clip player of \"{Entity.Name}\".");
        return s;
    }

    private static void StopState(ClipState s)
    {
        s.IsPlaying = false;
        s.Time = 0;
        s.Weight = 0;
        s.FadeRate = 0;
        s.FadeTarget = 0;
    }
}
