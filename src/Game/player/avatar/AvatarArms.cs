using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

// Two-bone reach for the arms: the upper arm and forearm bend at the elbow, toward a hint, so the
// hand lands on a grip point. Bones point down their own -Y axis.
public static class AvatarArms
{
    // Places upper and lower so the hand joint reaches target (or as close as the arm allows), then
    // blends from the current pose by weight.
    public static void Reach(Transform upper, Transform lower, Vector3 target, Vector3 elbowHint, float upperLength, float lowerLength, float weight)
    {
        if (weight <= 0f || !Usable.Vector(target)) return;
        var shoulder = upper.Position;
        var toTarget = target - shoulder;
        float distance = toTarget.Length();
        if (distance < 1e-4f) return;
        var dir = toTarget / distance;
        float reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-3f, upperLength + lowerLength - 1e-3f);
        float cos = (upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var bend = elbowHint - dir * Vector3.Dot(elbowHint, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.Cross(dir, Vector3.UnitX);
        bend = Vector3.Normalize(bend);
        var elbow = shoulder + dir * (upperLength * cos) + bend * (upperLength * sin);
        var hand = shoulder + dir * reach;
        var upperRotation = PointDown(elbow - shoulder, bend);
        var lowerRotation = PointDown(hand - elbow, bend);
        upper.Rotation = weight >= 1f ? upperRotation : Quaternion.Slerp(upper.Rotation, upperRotation, weight);
        lower.Rotation = weight >= 1f ? lowerRotation : Quaternion.Slerp(lower.Rotation, lowerRotation, weight);
    }

    // A rotation whose -Y axis runs along direction and whose +Z leans toward hint.
    public static Quaternion PointDown(Vector3 direction, Vector3 hint)
    {
        var y = -Vector3.Normalize(direction);
        var z = hint - y * Vector3.Dot(hint, y);
        if (z.LengthSquared() < 1e-8f) z = Vector3.Cross(y, Vector3.UnitX);
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
