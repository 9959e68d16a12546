/*
 * Runs small UI components in a headless world and checks their effect on entities or on the
 * platform host. Each test creates its entities in the AddWorld setup callback, keeps them in
 * locals declared outside it, steps frames and then reads the state. The locals are nullable
 * because only the callback assigns them.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Platform;
using Shooter.Engine.Rendering;
using Shooter.Game.UI;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

public class SmallComponentsTests
{
    [Theory]
    [InlineData(0f, 1)]      // destroyed one frame after its first frame
    [InlineData(2f, 120)]    // two seconds at 60 frames per second
    public void A_timed_element_is_destroyed_after_its_timer(float seconds, int framesAlive)
    {
        using var harness = new WorldHarness(1f / 60f);
        Entity? element = null;
        harness.AddWorld(setup: _ =>
            element = Entity.Create("Line").AddComponent<DestroyElementAfterTime>(d => d.UIElementDestroyTimer = seconds).Entity);
        harness.Step();                 // first frame: the timer starts
        int frames = 0;
        // Counting starts after the first frame. With 2 seconds at 1/60 the loop runs about 120
        // times; the cap of 1000 ends it if the element is never destroyed, and the range check
        // then fails.
        while (!element!.IsDestroyed && frames < 1000)
        {
            harness.Step();
            frames++;
        }
        // One frame of slack covers rounding when many float time steps are summed.
        Assert.InRange(frames, framesAlive, framesAlive + 1);
    }

    [Fact]
    public void A_billboard_faces_the_way_the_camera_looks_not_toward_it()
    {
        using var harness = new WorldHarness();
        Entity? label = null;
        var camRotation = Rotations.Euler(20, 35, 0);
        harness.AddWorld(setup: _ =>
        {
            var camera = Entity.Create("Camera");
            camera.AddComponent<Camera>();
            // The camera's yaw is 35 degrees, but the line from it to the label (6 across, 13
            // ahead) has a yaw of about 25. A billboard turned along that line would therefore
            // miss the 0.5 degree limit, and so would one left at its starting yaw of 90.
            camera.Transform.SetPositionAndRotation(new Vector3(0, 5, -10), camRotation);
            label = Entity.Create("Label");
            label.Transform.SetPositionAndRotation(new Vector3(6, 2, 3), Rotations.Euler(0, 90, 0)); // turned sideways
            label.AddComponent<CameraFacingBillboard>();
        });
        harness.Step();
        Assert.True(Rotations.Angle(camRotation, label!.Transform.Rotation) < 0.5f,
            $"label rotation {label.Transform.EulerAngles} should match the camera's {Rotations.ToEuler(camRotation)}");
    }

    [Fact]
    public void Escape_on_the_main_menu_quits_and_the_link_opener_asks_the_platform()
    {
        using var harness = new WorldHarness();
        OpenWeb? web = null;
        Shooter.Engine.UI.UiTextField? name = null;
        var peer = harness.AddWorld(setup: _ =>
        {
            Entity.Create("Quit").AddComponent<QuitOnBack>();
            web = Entity.Create("Web").AddComponent<OpenWeb>();
            name = Entity.Create("Name").AddComponent<Shooter.Engine.UI.UiTextField>();
        });
        harness.Step();
        // The headless host records the quit request and the opened addresses, so the test can
        // read them without ending the process or starting a browser.
        var host = (HeadlessHost)peer.World.Host;
        // Escape while typing the name only ends the typing.
        peer.Do(() => name!.Activate());
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.False(host.QuitRequested);
        Assert.False(name!.IsFocused);
        // The field has lost focus by now, so the same key quits this time.
        peer.Input.Tap(Key.Escape);
        harness.Step(2);
        Assert.True(host.QuitRequested);

        peer.Do(() => web!.UrlOpen("https://example.org/shooter"));
        Assert.Equal(["https://example.org/shooter"], host.OpenedUrls);
    }
}
