using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Streams the bool, float and int parameters of the entity's parameter animator (in the graph's
/// order) from the view's owner to the other peers, which set them on their copy. A float declared
/// with a range (<see cref="AnimatorGraph.AddFloat(string, float, float, float)"/>) travels in 16 bits,
/// clamped to it; any other float whole. Triggers are one-shot and go by calls. Put it beside the
/// <see cref="NetView"/> on a template.
/// </summary>
public sealed class NetAnimatorSync : Component, IStateStream
{
    private ParameterAnimator? _animator;
    private AnimatorGraph? _lastGoodGraph;
    private float[] _lastGood = [];

    protected override void OnCreate() => _animator = GetComponentInChildren<ParameterAnimator>(includeInactive: true);

    public void WriteState(StateWriter writer)
    {
        if (_animator?.Graph is not { } graph)
        {
            return;
        }
        var parameters = graph.Parameters;
        // Once per graph, not per tick: the values each float falls back on when it is not a number.
        if (!ReferenceEquals(graph, _lastGoodGraph))
        {
            _lastGoodGraph = graph;
            _lastGood = new float[parameters.Count];
            for (int i = 0; i < parameters.Count; i++) _lastGood[i] = parameters[i].Default;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            var (name, kind, _) = parameters[i];
            switch (kind)
            {
                case ParameterKind.Bool: writer.Write(_animator.GetBool(name)); break;
                case ParameterKind.Float:
                {
                    // One that is not a number (our own fault somewhere) streams the last good one instead:
                    // the room would refuse the whole state, and count it against this peer.
                    float v = Usable.OrLast(ref _lastGood[i], _animator.GetFloat(name));
                    if (graph.TryGetRange(i, out float min, out float max)) writer.WriteRanged(v, min, max);
                    else writer.Write(v);
                    break;
                }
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
        var parameters = graph.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var (name, kind, _) = parameters[i];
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
                    // Either form arrives finite (the wire refuses a float that is not a number).
                    float v = graph.TryGetRange(i, out float min, out float max) ? reader.ReadRanged(min, max) : reader.ReadFloat();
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
