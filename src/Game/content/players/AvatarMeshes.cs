using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.Players;

// The avatar's generated meshes, made once per size and shared by every avatar.
public static class AvatarMeshes
{
    private static readonly Dictionary<(float, float), Mesh> s_capsules = [];
    private static readonly Lock s_lock = new();

    public static Mesh Capsule(float radius, float height)
    {
        lock (s_lock)
        {
            if (!s_capsules.TryGetValue((radius, height), out var mesh))
            {
                mesh = MeshBuilder.BuildCapsule(radius, height, 10, 4);
                s_capsules[(radius, height)] = mesh;
            }
            return mesh;
        }
    }
}
