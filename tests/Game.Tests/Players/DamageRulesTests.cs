/*
 * Tests three pieces of player code without a match: the rounding of scaled damage, the two-bone
 * arm reach and the pose request of Poser. The first is pure arithmetic; the other two build their
 * few entities in a world of their own.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.Players;

public sealed class DamageRulesTests
{
    /// <summary>
    /// Halves go to the even neighbour: 25 times 1.5 is 37.5 and gives 38, while 35 times 1.5 is
    /// 52.5 and gives 52, where rounding up would give 53.
    /// </summary>
    [Theory]
    [InlineData(25, 1.5f, 38)]
    [InlineData(35, 1.5f, 52)]
    [InlineData(10, 0.25f, 2)]
    [InlineData(14, 0.25f, 4)]
    [InlineData(999, 1f, 999)]
    [InlineData(30, 0.7f, 21)]
    [InlineData(0, 2f, 0)]
    public void DamageTimesModifierRoundsHalvesToEven(int damage, float modifier, int expected) =>
        Assert.Equal(expected, DamageRules.Scaled(damage, modifier));

    [Fact]
    public void TheArmReachPutsTheHandOnTheGripAndBendsTheElbowTowardTheHint()
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        var shoulder = world.CreateEntity("Shoulder");
        shoulder.Transform.Position = new Vector3(0.2f, 1.5f, 0f);
        var lower = world.CreateEntity("Lower");
        lower.Transform.SetParent(shoulder.Transform, keepWorldPose: false);
        lower.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var target = new Vector3(0.05f, 1.45f, 0.35f);
        // The target is about 0.38 m from the shoulder and the arm 0.3 + 0.28 = 0.58 m long, so
        // the hand gets there only with a bent elbow.
        AvatarArms.Reach(shoulder.Transform, lower.Transform, target, new Vector3(1f, -1f, 0f), 0.3f, 0.28f, 1f);
        var hand = lower.Transform.TransformPoint(new Vector3(0, -0.28f, 0));
        Assert.True(Vector3.Distance(hand, target) < 1e-3f, $"hand at {hand}");
        Assert.True(lower.Transform.Position.X > 0.2f, "the elbow goes out to the side of the hint");
    }
}

public sealed class PoserTests
{
    [Fact]
    public void APoseRequestFreezesTheModelInOneFrameOfTheClipAndPutsThePlayingClipBack()
    {
        using var h = new Shooter.Testing.WorldHarness();
        var w = h.AddWorld("poser");
        Poser poser = null!;
        ClipPlayer clips = null!;
        w.Do(() =>
        {
            var model = w.World.CreateEntity("Model");
            clips = model.AddComponent<ClipPlayer>();
            clips.AddClip(new MotionClip("Idle", 1f, ClipWrap.Loop, _ => ClipPose.Identity));
            clips.Play("Idle");
            poser = model.AddComponent<Poser>(p =>
            {
                p.animationComponent = clips;
                p.clip = new MotionClip("Kneel", 2f, ClipWrap.Once, t => new ClipPose(new Vector3(0, -t, 0), Quaternion.Identity));
                p.poseTime = 0.5f;
            });
        });
        h.Step(3);
        // Setting pose is a one-shot request: a frame later it is false again. Kneel has by then
        // been added to the clip player but is not left playing, and Idle is.
        w.Do(() => poser.pose = true);
        h.Step();
        Assert.False(poser.pose);
        Assert.True(clips.IsPlaying("Idle"));
        Assert.False(clips.IsPlaying("Kneel"));
        Assert.True(clips.HasClip("Kneel"));
    }
}
