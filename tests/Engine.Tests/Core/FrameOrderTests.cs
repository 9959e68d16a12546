/*
 * Pins the order in which one world frame runs its phases, as a single journal of strings. A hook
 * on each frame phase, a component, a routine, a delayed call, a fake input device and a scene
 * load write to the same list, so their relative order becomes its sequence. A warm-up step comes
 * first, then the journal is cleared and one measured step is compared with the full expected
 * list.
 */
using System.Collections;
using Shooter.Engine.Input;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Everything : Component
    {
        public List<string> Journal = null!;
        protected override void OnPhysicsStep() => Journal.Add("component physics step");
        protected override void OnUpdate() => Journal.Add("component frame");
        protected override void OnAfterAnimation() => Journal.Add("component after animation");
        private void Later() => Journal.Add("delayed call");

        public IEnumerator Routine()
        {
            while (true)
            {
                // Yields before writing, so the run up to this point at StartRoutine leaves no
                // entry; each later resume adds one.
                yield return null;
                Journal.Add("routine");
            }
        }
    }

    /// <summary>
    /// Stands in for the device: Update leaves a mark, and the queries report nothing pressed or
    /// moved.
    /// </summary>
    private sealed class JournalInput : IInput
    {
        public List<string> Journal = null!;
        public void Update(float deltaTime) => Journal.Add("input device");
        public bool GetKey(Key key) => false;
        public bool GetKeyDown(Key key) => false;
        public bool GetKeyUp(Key key) => false;
        public bool AnyKey => false;
        public bool AnyKeyDown => false;
        public bool GetMouseButton(MouseButton button) => false;
        public bool GetMouseButtonDown(MouseButton button) => false;
        public bool GetMouseButtonUp(MouseButton button) => false;
        public System.Numerics.Vector2 MousePosition => default;
        public System.Numerics.Vector2 MouseDelta => default;
        public System.Numerics.Vector2 ScrollDelta => default;
        public float GetAxis(string name) => 0;
        public float GetAxisRaw(string name) => 0;
        public int TouchCount => 0;
        public TouchPoint GetTouch(int index) => default;
        public string TypedText => "";
        public CursorMode CursorLock { get; set; }
        public bool CursorVisible { get; set; }
    }

    [Fact]
    public void OneFrameRunsThePhasesInTheDesignedOrder()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        var w = peer.World;
        // Covers each enum value, so a phase added to the frame would show up as an extra entry
        // and fail the comparison.
        foreach (var phase in Enum.GetValues<FramePhase>()) w.AddFrameHook(phase, _ => journal.Add(phase.ToString()));
        var c = peer.Do(() => Entity.Create("E").AddComponent<Everything>(x => x.Journal = journal));
        peer.Do(() => c.StartRoutine(c.Routine()));
        h.Step();
        w.Input = new JournalInput { Journal = journal };
        c.CallLater("Later", 0);
        w.Scenes.Register("Next", _ => journal.Add("scene built"));
        w.Scenes.Loaded += _ => journal.Add("scene loaded");
        w.Scenes.Load("Next");
        // The load lands inside the measured frame; surviving it keeps this entity out of the
        // scene's teardown.
        c.Entity.SurviveSceneLoads();
        journal.Clear();

        h.Step();
        // Component hooks come before the phase hook of the same stage: "component physics step"
        // precedes "PhysicsStep". At 0.02 s per frame exactly one physics step falls in the frame.
        Assert.Equal(new[]
        {
            "input device", "DeviceUpdate", "NetworkDispatch",
            "component physics step", "PhysicsStep", "AfterPhysicsStep",
            "BeforeUpdate", "component frame", "routine", "delayed call",
            "Animation", "component after animation", "Render",
            "scene built", "scene loaded", "EndOfFrame",
        }, journal);
    }
}
