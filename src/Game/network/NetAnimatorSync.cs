using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Streams the bool, float and int parameters of the entity's parameter animator (in the graph's
/// order) from the view's owner to the other peers, which set them on their copy. Triggers are
/// one-shot and go by calls. Put it beside the <see cref="NetView"/> on a template.
/// </summary>
public sealed class NetAnimatorSync : Component, IStateStream
{
    private ParameterAnimator? _animator;

    protected override void OnCreate() => _animator = GetComponentInChildren<ParameterAnimator>(includeInactive: true);

    public void WriteState(StateWriter writer)
    {
        if (_animator?.Graph is not { } graph)
        {
            return;
        }
        foreach (var (name, kind, _) in graph.Parameters)
        {
            switch (kind)
            {
                case ParameterKind.Bool: writer.Write(_animator.GetBool(name)); break;
                case ParameterKind.Float: writer.Write(_animator.GetFloat(name)); break;
                case ParameterKind.Int: writer.Write(_animator.GetInt(name)); break;
            }
        }
    }

    public void ReadState(StateReader reader)
    {
        if (_animator?.Graph is not { } graph)
        {
            return;
        }
        foreach (var (name, kind, _) in graph.Parameters)
        {
            switch (kind)
            {
                case ParameterKind.Bool:
                {
                    bool v = reader.ReadBool();
                    if (!reader.Failed) _animator.SetBool(name, v);
                    break;
                }
                case ParameterKind.Float:
                {
                    float v = reader.ReadFloat();
                    if (!reader.Failed) _animator.SetFloat(name, v);
                    break;
                }
                case ParameterKind.Int:
                {
                    int v = reader.ReadInt();
                    if (!reader.Failed) _animator.SetInt(name, v);
                    break;
                }
            }
        }
    }
}
