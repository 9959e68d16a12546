using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>
/// The single place where the engine's axes (+X right, +Y up, +Z forward, left-handed) become the GL
/// ones (right-handed, -Z forward): a mirror of Z. Mirroring the world and the camera together keeps
/// the picture, so meshes keep their counter-clockwise front faces.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// An engine local-to-world matrix (row vectors, System.Numerics) as the column-major GL model
    /// matrix for vertices that are already in GL local axes.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(MirrorZ * engineWorld * MirrorZ);

    /// <summary>Engine vertex data in GL local axes (positions and normals mirror; winding stays).</summary>
    public static void Vertices(ReadOnlySpan<Vector3> engine, Span<float> gl)
    {
        for (var i = 0; i < engine.Length; i++)
        {
            gl[i * 3] = engine[i].X;
            gl[i * 3 + 1] = engine[i].Y;
            gl[i * 3 + 2] = -engine[i].Z;
        }
    }
}
