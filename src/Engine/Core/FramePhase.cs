namespace Shooter.Engine;

/// <summary>
/// Where other layers plug into a frame. In order:
/// DeviceUpdate (after the input device's update) -> NetworkDispatch -> for each fixed step:
/// [per-physics-step hooks] -> PhysicsStep -> AfterPhysicsStep -> BeforeUpdate -> [per-frame hooks]
/// -> [routines] -> [delayed calls] -> Animation -> [after-animation hooks] -> Render -> [destructions,
/// scene load] -> EndOfFrame.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after the input device's update: devices that poll once per frame.</summary>
    DeviceUpdate,

    /// <summary>Network messages and callbacks are delivered here, between frames.</summary>
    NetworkDispatch,

    /// <summary>Once per fixed step, after the components' per-physics-step hooks: run the simulation.</summary>
    PhysicsStep,

    /// <summary>Once per fixed step, after the simulation: trigger and collision notifications.</summary>
    AfterPhysicsStep,

    /// <summary>After the physics steps, before the per-frame hooks: pointer events on widgets.</summary>
    BeforeUpdate,

    /// <summary>Animation evaluation, after the engine's own animators and before the after-animation hooks.</summary>
    Animation,

    /// <summary>Drawing, after the after-animation hooks.</summary>
    Render,

    /// <summary>After destructions and scene loads took effect.</summary>
    EndOfFrame,
}

/// <summary>A layer's work in one phase of a frame; called with the stepping world current.</summary>
public delegate void FrameHook(World world);
