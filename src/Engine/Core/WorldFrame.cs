/*
 * Drives one frame of a world. Step checks the frame time, makes the world current and calls
 * RunFrame, which fixes the order of input, hook phases, physics steps, component hooks,
 * destruction and clean-up. RunHooks logs a hook's exception and goes on, so one failing layer
 * does not end the frame.
 */
namespace Shooter.Engine;

public sealed partial class World
{
    /// <summary>
    /// Absorbs rounding error: an accumulator at 0.0199999 with a step of 0.02 still counts as a
    /// full step.
    /// </summary>
    private const double StepEpsilon = 1e-6;
    private readonly List<FrameHook>[] _hooks = CreateHookLists();
    private double _physicsAccumulator;
    private bool _stepping;

    /// <summary>True while Step runs.</summary>
    public bool IsStepping => _stepping;

    /// <summary>Fixed steps run in the frame being stepped (or the last one).</summary>
    public int PhysicsStepsThisFrame { get; private set; }

    /// <summary>Adds a layer's hook to a phase of every frame; hooks of one phase run in the order added.</summary>
    public void AddFrameHook(FramePhase phase, FrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _hooks[(int)phase].Add(hook);
    }

    public bool RemoveFrameHook(FramePhase phase, FrameHook hook) => _hooks[(int)phase].Remove(hook);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds with this world current.</summary>
    public void Step(float deltaTime)
    {
        ThrowIfDisposed();
        if (_stepping) throw new InvalidOperationException($"{this} is already stepping: Step was called from inside a frame.");
        // Written as a negated comparison so that NaN, which fails any >= test, is rejected along
        // with negatives; zero passes.
        if (!(deltaTime >= 0) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame time must be a finite, non-negative number of seconds.");
        // Another world may be current on this thread, so it is put back in the finally block even
        // when the frame throws.
        var previous = s_current;
        s_current = this;
        _stepping = true;
        try
        {
            RunFrame(deltaTime);
        }
        finally
        {
            _stepping = false;
            s_current = previous;
        }
    }

    private void RunFrame(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        try
        {
            Input.Update(Time.FrameDeltaTime);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "input device update");
        }
        RunHooks(FramePhase.DeviceUpdate);
        RunHooks(FramePhase.NetworkDispatch);

        RunPhysicsSteps();

        RunPendingStarts();
        RunHooks(FramePhase.BeforeUpdate);
        // Runs again so that components enabled by the BeforeUpdate hooks start before this
        // frame's updates.
        RunPendingStarts();
        ForEachLive(Hook.Frame);
        Routines.ResumeAll();
        Calls.FireDue();
        EvaluateAnimators();
        RunHooks(FramePhase.Animation);
        ForEachLive(Hook.AfterAnimation);
        RunHooks(FramePhase.Render);

        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        // What a new scene's creation hooks destroyed goes with this frame too.
        ProcessDestroyQueue();
        CompactLive();
        Preferences.AutoSave(Time.TimeAsDouble);
        RunHooks(FramePhase.EndOfFrame);
    }

    private void RunPhysicsSteps()
    {
        double step = Time.FixedDeltaTime;
        // Leftover time carries over: with a step of 0.02, a frame of 0.05 runs two steps and
        // leaves 0.01, so a second such frame runs three.
        _physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_physicsAccumulator + StepEpsilon >= step)
        {
            _physicsAccumulator -= step;
            steps++;
            Time.BeginPhysicsStep();
            try
            {
                RunPendingStarts();
                ForEachLive(Hook.PhysicsStep);
                RunHooks(FramePhase.PhysicsStep);
                RunHooks(FramePhase.AfterPhysicsStep);
            }
            finally
            {
                Time.EndPhysicsStep();
            }
        }
        // The epsilon can let the last step take slightly more than was left, giving a tiny
        // negative remainder.
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        PhysicsStepsThisFrame = steps;
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{phase} hook");
            }
        }
    }

    private static List<FrameHook>[] CreateHookLists()
    {
        // A phase's numeric value is its index here, so the enum must keep running from 0 without
        // gaps.
        var lists = new List<FrameHook>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<FrameHook>();
        return lists;
    }
}
