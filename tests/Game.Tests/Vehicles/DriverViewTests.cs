using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

// The armoured car's driver looks out of his hatch at the front left. His first-person eye used to
// sit ahead of the hatch, level with the turret's barrel and beside it, so the muzzle brake filled the
// top right of his view. His eye is at the hatch now, where the barrel still passes a hand's breadth
// from his head: his view leaves the gun out (and only his view: back in third person it is drawn).
public sealed class DriverViewTests
{
    [Fact]
    public void FromTheDriversHatchTheGunStaysSmallAndOffTheRoadAhead()
    {
        using var f = new DrivingFixture();
        var car = f.Spawn(VehicleTemplates.Armoured, new Vector3(0, 1.2f, 0));
        var camera = car.GetComponent<VehicleStats>()!.VehicleStatistics.Seats[0].SeatBehaviours.OfType<VehicleCamera>().Single();
        f.Peer.Do(() => camera.Enabled = true);
        f.Input.ChangeCamera = true;
        f.Harness.Step();
        f.Input.ChangeCamera = false;
        f.Harness.Step();
        var eye = camera.FPCamera!;
        Assert.True(eye.ActiveSelf);
        var lens = eye.GetComponent<Camera>()!;

        // The eye is in the hatch: over its lid, just above the hull's top.
        var hatch = car.Transform.Find("DriverHatch")!;
        var local = car.Transform.InverseTransformPoint(eye.Transform.Position);
        var lid = hatch.LocalPosition;
        Assert.True(Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(lid.X, lid.Z)) <= 0.4f, $"the eye {local} is not at the hatch {lid}");
        Assert.InRange(local.Y, lid.Y + 0.05f, lid.Y + 0.5f);

        const float aspect = 16f / 9f;
        float covered = 0f;
        foreach (var part in new[] { "Mantlet", "Barrel", "MuzzleBrake" })
        {
            var block = car.Transform.Find("Turret")!.Find("Gun")!.Find(part)!;
            if (!block.Entity.GetComponent<MeshVisual>()!.IsActiveAndEnabled) continue;
            var outline = Outline(block, eye.Transform, lens.FieldOfView, aspect);
            covered += Area(outline) / 4f;
            // The middle third of the view, where the road is, stays clear of it.
            Assert.DoesNotContain(outline, p => MathF.Abs(p.X) < 1f / 3f && MathF.Abs(p.Y) < 1f / 3f);
        }
        Assert.True(covered < 0.03f, $"the gun covers {covered:P1} of the driver's view");

        f.Input.ChangeCamera = true;
        f.Harness.Step();
        f.Input.ChangeCamera = false;
        Assert.True(camera.TPCamera!.ActiveSelf);
        Assert.All(car.Transform.Find("Turret")!.Find("Gun")!.Entity.GetComponentsInChildren<MeshVisual>(), v => Assert.True(v.IsActiveAndEnabled, $"{v.Entity.Name} is not drawn in third person"));
    }

    // The block as drawn: its box cut at the near plane, projected (-1..1 on both axes, y up), its
    // outline cut to the view.
    private static List<Vector2> Outline(Transform block, Transform eye, float fieldOfView, float aspect)
    {
        const float near = 0.05f;
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = eye.InverseTransformPoint(block.TransformPoint(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f)));
        var ahead = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            if (corners[i].Z >= near) ahead.Add(corners[i]);
            foreach (int bit in new[] { 1, 2, 4 })
            {
                var (a, b) = (corners[i], corners[i ^ bit]);
                if ((i & bit) == 0 && (a.Z - near) * (b.Z - near) < 0) ahead.Add(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)));
            }
        }
        var flat = ahead.Select(p => new Vector2(p.X / (p.Z * tanX), p.Y / (p.Z * tanY))).ToList();
        var hull = Hull(flat);
        // Cut to the view's square, one edge at a time.
        foreach (var (axis, sign) in new[] { (0, 1f), (0, -1f), (1, 1f), (1, -1f) })
        {
            if (hull.Count == 0) break;
            float Inside(Vector2 p) => 1f - sign * (axis == 0 ? p.X : p.Y);
            var cut = new List<Vector2>();
            for (int i = 0; i < hull.Count; i++)
            {
                var (a, b) = (hull[i], hull[(i + 1) % hull.Count]);
                float da = Inside(a), db = Inside(b);
                if (da >= 0) cut.Add(a);
                if (da * db < 0) cut.Add(Vector2.Lerp(a, b, da / (da - db)));
            }
            hull = cut;
        }
        return hull;
    }

    private static List<Vector2> Hull(List<Vector2> points)
    {
        var p = points.OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3) return p;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var h = new List<Vector2>();
        foreach (var pass in new[] { p, Enumerable.Reverse(p).ToList() })
        {
            int start = h.Count;
            foreach (var v in pass)
            {
                while (h.Count >= start + 2 && Cross(h[^2], h[^1], v) <= 0) h.RemoveAt(h.Count - 1);
                h.Add(v);
            }
            h.RemoveAt(h.Count - 1);
        }
        return h;
    }

    private static float Area(List<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Count; i++) twice += polygon[i].X * polygon[(i + 1) % polygon.Count].Y - polygon[(i + 1) % polygon.Count].X * polygon[i].Y;
        return MathF.Abs(twice) / 2f;
    }
}
