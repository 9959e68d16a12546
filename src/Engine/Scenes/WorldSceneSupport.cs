namespace Shooter.Engine;

public sealed partial class World
{
    /// <summary>A scene load: every root entity not marked to survive goes, with its destroy hooks.</summary>
    internal void DestroyAllExceptSurvivors()
    {
        ProcessDestroyQueue();
        var roots = new List<Entity>();
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsDestroyed && e.Transform.Parent is null && !e.SurvivesSceneLoads) roots.Add(e);
        }
        for (int i = 0; i < roots.Count; i++) DestroyEntityNow(roots[i]);
        ProcessDestroyQueue();
        CompactLive();
    }

    /// <summary>A load outside a frame ends like a frame: what the new scene destroyed at creation goes now.</summary>
    internal void FinishSceneLoadOutsideFrame()
    {
        ProcessDestroyQueue();
        CompactLive();
    }
}
