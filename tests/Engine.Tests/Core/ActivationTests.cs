/*
 * Checks how switching entities on and off spreads through the hierarchy, and what that does to
 * component callbacks, routines and queries. Probe writes each OnEnable and OnDisable into a
 * journal, so the tests can assert the exact sequence and catch a callback that is missing or
 * doubled. The trees are built inside peer.Do, while later changes are made directly on the
 * entities.
 */
using System.Collections;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class ActivationTests
{
    private sealed class Probe : Component
    {
        public List<string> Journal = new();
        public int Ticks;
        protected override void OnEnable() => Journal.Add("Enable");
        protected override void OnDisable() => Journal.Add("Disable");

        /// <summary>
        /// Never ends by itself, so a handle that reports done shows that the routine was stopped
        /// from outside.
        /// </summary>
        public IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndStopsTheirRoutines()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        Entity root = null!, child = null!, grandchild = null!;
        Probe childProbe = null!, grandProbe = null!;
        RoutineHandle routine = null!;
        peer.Do(() =>
        {
            root = Entity.Create("Root");
            child = Entity.Create("Child", root);
            grandchild = Entity.Create("Grand", child);
            childProbe = child.AddComponent<Probe>();
            grandProbe = grandchild.AddComponent<Probe>();
            routine = grandProbe.StartRoutine(grandProbe.Count());
        });
        h.Step();

        root.SetActive(false);
        // Switching off the root leaves the child's own flag set; only its state within the
        // hierarchy changes. That kept flag is what lets the child return with the root.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(childProbe.IsActiveAndEnabled);
        Assert.Equal(new[] { "Enable", "Disable" }, childProbe.Journal);
        Assert.Equal(new[] { "Enable", "Disable" }, grandProbe.Journal);
        // The routine belongs to the grandchild, two levels below the entity that was switched
        // off.
        Assert.True(routine.IsDone);

        // A child switched off on its own stays off when the parent comes back.
        grandchild.SetActive(false);
        // Only the child gets a second Enable. The grandchild's own flag is now off, so its
        // journal must not grow until it is switched on itself.
        root.SetActive(true);
        Assert.Equal(new[] { "Enable", "Disable", "Enable" }, childProbe.Journal);
        Assert.Equal(new[] { "Enable", "Disable" }, grandProbe.Journal);
        grandchild.SetActive(true);
        Assert.Equal(new[] { "Enable", "Disable", "Enable" }, grandProbe.Journal);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        var (off, probe) = peer.Do(() =>
        {
            var o = Entity.Create("Off");
            o.SetActive(false);
            return (o, Entity.Create("Mover").AddComponent<Probe>());
        });
        // The mover's own flag isn't touched; it goes inactive purely because of its new parent.
        probe.Transform.SetParent(off);
        Assert.False(probe.IsActiveAndEnabled);
        // The cast gives null a type, so that the SetParent taking a Transform is chosen. Without
        // a parent the mover is active again.
        probe.Transform.SetParent((Transform?)null);
        Assert.True(probe.IsActiveAndEnabled);
        Assert.Equal(new[] { "Enable", "Disable", "Enable" }, probe.Journal);
    }

    [Fact]
    public void QueriesSeeActiveEntitiesUnlessAskedForInactiveOnes()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        // SpawnA is active with a Probe on its child Deep, while SpawnB is inactive with a Probe
        // of its own. Each query can therefore find one active match, or two when inactive
        // entities are included.
        peer.Do(() =>
        {
            var root = Entity.Create("Root");
            var spawnA = Entity.Create("SpawnA", root);
            spawnA.Tag = "RedTeamSpawn";
            var spawnB = Entity.Create("SpawnB", root);
            spawnB.Tag = "RedTeamSpawn";
            spawnB.SetActive(false);
            spawnB.AddComponent<Probe>();
            Entity.Create("Deep", spawnA).AddComponent<Probe>();
        });
        var w = peer.World;
        Assert.Single(w.FindAllWithTag("RedTeamSpawn"));
        Assert.Equal("SpawnA", w.FindWithTag("RedTeamSpawn")!.Name);
        // Lookup by name skips inactive entities as well, and a path with slashes walks down from
        // Root.
        Assert.Null(w.Find("SpawnB"));
        Assert.NotNull(w.Find("Root/SpawnA/Deep"));
        var root = w.Find("Root")!;
        Assert.Equal("Deep", root.GetComponentInChildren<Probe>()!.Entity.Name);
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.Single(w.FindComponents<Probe>());
        Assert.Equal(2, w.FindComponents<Probe>(includeInactive: true).Length);
        var deep = w.Find("Deep")!;
        // The search through parents begins at the entity itself, so Deep finds its own Probe.
        // SpawnA finds none, because the Probe below it doesn't count.
        Assert.Same(deep.GetComponent<Probe>(), deep.GetComponentInParent<Probe>());
        Assert.Null(w.Find("SpawnA")!.GetComponentInParent<Probe>());
    }
}
