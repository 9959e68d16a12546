using Shooter.Engine;

namespace Shooter.Game.Content.Players;

// The animator parameters movement writes, shared by the legs and the avatar graphs.
public static class PlayerAnimators
{
    public static readonly string[] MovementBools = ["Grounded", "Jump", "Crouched", "Sprinting"];
    public static readonly string[] MovementFloats = ["Vertical", "Horizontal"];

    public static AnimatorGraph AddMovementParameters(AnimatorGraph graph)
    {
        foreach (var name in MovementBools) graph.AddBool(name);
        foreach (var name in MovementFloats) graph.AddFloat(name);
        return graph;
    }

    /// <summary>The first-person legs: only the movement parameters, posed procedurally.</summary>
    public static AnimatorGraph Legs()
    {
        var graph = AddMovementParameters(new AnimatorGraph());
        graph.AddLayer("Base").AddState("Move");
        return graph;
    }
}
