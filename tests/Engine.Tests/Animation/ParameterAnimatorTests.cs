/*
 * Covers the ParameterAnimator: parameters that trigger state changes, damped values, layer
 * weights and the inverse kinematics pass. The tests share the graph built by Weapon, whose Base
 * layer holds the movement and firing states and whose Hands layer asks for the IK pass. IkProbe
 * sits on the same entity as the animator, records each IK callback and, when it has a grip, sets
 * the left hand goal from within it. Time advances only through the harness, so transition lengths
 * translate into step counts.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Animation;

public class ParameterAnimatorTests
{
    /// <summary>
    /// Without a Grip it only records layer indices and leaves the hand alone. With one it sets
    /// weights and goal anew in each callback.
    /// </summary>
    private sealed class IkProbe : Component
    {
        public List<int> Layers = new();
        public Transform? Grip;

        protected override void OnInverseKinematics(int layerIndex)
        {
            Layers.Add(layerIndex);
            if (Grip is null) return;
            // Looked up on the probe's own entity, so the probe must be added beside the animator;
            // elsewhere this would be null and the next line would throw.
            var a = GetComponent<ParameterAnimator>()!;
            a.SetIkPositionWeight(IkGoal.LeftHand, 1);
            a.SetIkRotationWeight(IkGoal.LeftHand, 1);
            a.SetIkPosition(IkGoal.LeftHand, Grip.Position);
            a.SetIkRotation(IkGoal.LeftHand, Grip.Rotation);
        }
    }

    [Fact]
    public void TheIkPassPutsTheBoundHandOnItsGoalOnlyWhileAComponentSetsIt()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var (probe, hand, grip) = peer.Do(() =>
        {
            var avatar = Entity.Create("Avatar");
            var handBone = Entity.Create("LeftHand", avatar).Transform;
            var gripPoint = Entity.Create("Grip").Transform;
            gripPoint.Position = new System.Numerics.Vector3(0.3f, 1.2f, 0.5f);
            gripPoint.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
            var animator = avatar.AddComponent<ParameterAnimator>(x => x.Graph = Weapon());
            animator.BindIkBone(IkGoal.LeftHand, handBone);
            return (avatar.AddComponent<IkProbe>(p => p.Grip = gripPoint), handBone, gripPoint);
        });
        h.Step();
        // Both weights are 1, so the hand must land on the grip itself, although the Hands layer
        // has a weight of only 0.5.
        Assert.True(System.Numerics.Vector3.Distance(grip.Position, hand.Position) < 1e-4f);
        Assert.True(Rotations.Angle(grip.Rotation, hand.Rotation) < 0.1f);
        // Once the probe stops setting the goal, the hand must keep the zero position given here.
        // If the earlier goal or its weights outlived their frame, the next step would pull it
        // back to the grip.
        probe.Grip = null;
        hand.LocalPosition = System.Numerics.Vector3.Zero;
        h.Step();
        Assert.Equal(System.Numerics.Vector3.Zero, hand.LocalPosition);
    }

    /// <summary>
    /// The state graph shared by these tests. Grounded starts as true, and a test reads that
    /// default without setting it.
    /// </summary>
    private static AnimatorGraph Weapon()
    {
        var c = new AnimatorGraph().AddBool("Grounded", true).AddFloat("Movement").AddInt("Mode").AddTrigger("Fire");
        c.AddLayer("Base")
            .AddState("Idle").AddState("Run").AddState("Shoot", 0.3f, loop: false)
            .AddTransition("Idle", "Run", 0.1f, TransitionCondition.Greater("Movement", 0.5f))
            .AddTransition("Run", "Idle", 0.1f, TransitionCondition.Less("Movement", 0.5f))
            .AddTransition(null, "Shoot", 0f, TransitionCondition.If("Fire"))
            .AddTransition(new StateTransition("Shoot", "Idle", 0.1f, Array.Empty<TransitionCondition>(), ExitTime: 1f));
        c.AddLayer("Hands", weight: 0.5f, ikPass: true).AddState("Hold");
        return c;
    }

    [Fact]
    public void ParametersDriveTransitionsThatTakeTheirTime()
    {
        using var h = new WorldHarness(0.05f);
        var peer = h.AddWorld();
        var a = peer.Do(() => Entity.Create("Rig").AddComponent<ParameterAnimator>(x => x.Graph = Weapon()));
        Assert.True(a.GetCurrentState(0).IsName("Idle"));
        a.SetFloat("Movement", 1f);
        h.Step();
        // The first step starts the 0.1 s blend, during which Idle is still current and Run is
        // next. Two further steps of 0.05 s complete it.
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextState(0).IsName("Run"));
        h.Step(2);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentState(0).IsName("Run"));

        a.SetTrigger("Fire");
        h.Step();
        Assert.True(a.GetCurrentState(0).IsName("Shoot"));
        Assert.False(a.GetTrigger("Fire")); // consumed
        // Six steps equal the 0.3 s of Shoot, so the return may be still blending or already
        // complete; either counts.
        h.Step(6);
        Assert.True(a.GetCurrentState(0).IsName("Idle") || a.GetNextState(0).IsName("Idle"));
    }

    [Fact]
    public void DampedFloatsLayerWeightsAndTheIkPass()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var (a, ik) = peer.Do(() =>
        {
            var e = Entity.Create("Avatar");
            return (e.AddComponent<ParameterAnimator>(x => x.Graph = Weapon()), e.AddComponent<IkProbe>());
        });
        // Each call moves the value part of the way to 1, with 0.1 s as damping time and 0.02 s as
        // the time passed. The calls do this by themselves, as no step runs in between: five leave
        // it partway, a hundred more bring it to 1 within two decimals.
        for (int i = 0; i < 5; i++) a.SetFloat("Movement", 1f, 0.1f, 0.02f);
        float partway = a.GetFloat("Movement");
        Assert.InRange(partway, 0.05f, 0.95f);
        for (int i = 0; i < 100; i++) a.SetFloat("Movement", 1f, 0.1f, 0.02f);
        Assert.Equal(1f, a.GetFloat("Movement"), 2);

        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        // Weights above 1 are clamped to 1.
        a.SetLayerWeight(1, 2f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal(1, a.GetLayerIndex("Hands"));
        a.SetInt("Mode", 3);
        Assert.Equal(3, a.GetInt("Mode"));
        Assert.True(a.GetBool("Grounded"));

        h.Step(2);
        // Two steps give two callbacks, both for layer 1, because Base was added without an IK
        // pass.
        Assert.Equal(new[] { 1, 1 }, ik.Layers);
    }

    [Fact]
    public void UnknownParametersWarnOnceWithAControllerAndAreFreeWithout()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        var (withController, free) = peer.Do(() => (
            Entity.Create("A").AddComponent<ParameterAnimator>(x => x.Graph = Weapon()),
            Entity.Create("B").AddComponent<ParameterAnimator>()));
        var warning = peer.ExpectLog(LogLevel.Warning, "has no parameter \"Aim\"");
        withController.SetFloat("Aim", 1);
        withController.SetFloat("Aim", 2);
        Assert.Equal(1, warning.Matches);
        // With no graph there is no parameter list to check against, so an unknown name is simply
        // stored and can be read back.
        free.SetFloat("Aim", 0.7f);
        Assert.Equal(0.7f, free.GetFloat("Aim"));
        Assert.False(free.IsInTransition(0));
    }
}
