using System.Numerics;

namespace Shooter.Game.Network;

/// <summary>
/// The last few poses received from a view's owner, stamped with the server time they were written
/// at, and the pose to show at a render time a little behind the newest: interpolated between the
/// two samples around it, extrapolated past the newest by at most <see cref="MaxExtrapolationMs"/>.
/// Fixed capacity, no allocation per sample.
/// </summary>
public sealed class PoseBuffer
{
    private readonly int[] _times;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private int _count;
    private int _newest = -1;

    public PoseBuffer(int capacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _times = new int[capacity];
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
    }

    public int MaxExtrapolationMs { get; set; } = 250;

    public int Count => _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Server time (ms) of the newest sample.</summary>
    public int NewestTime => _count == 0 ? 0 : _times[_newest];

    public Vector3 NewestPosition => _count == 0 ? Vector3.Zero : _positions[_newest];

    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    /// <summary>Adds a sample; one not newer than the newest (reordered or repeated) is ignored. Returns whether it was kept.</summary>
    public bool Add(int time, Vector3 position, Quaternion rotation)
    {
        if (_count > 0 && unchecked(time - _times[_newest]) <= 0) return false;
        _newest = (_newest + 1) % _times.Length;
        _times[_newest] = time;
        _positions[_newest] = position;
        _rotations[_newest] = rotation;
        if (_count < _times.Length) _count++;
        return true;
    }

    /// <summary>
    /// The pose at <paramref name="renderTime"/>; false when the buffer is empty. <paramref name="settled"/>
    /// is true when the time lies so far past the newest sample that the pose no longer changes.
    /// </summary>
    public bool Sample(int renderTime, out Vector3 position, out Quaternion rotation, out bool settled)
    {
        settled = false;
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (_count == 0) return false;

        int newest = _newest;
        int oldest = Index(_count - 1);
        if (unchecked(renderTime - _times[oldest]) <= 0)
        {
            position = _positions[oldest];
            rotation = _rotations[oldest];
            return true;
        }
        if (unchecked(renderTime - _times[newest]) >= 0)
        {
            int ahead = unchecked(renderTime - _times[newest]);
            settled = ahead >= MaxExtrapolationMs;
            if (_count < 2)
            {
                position = _positions[newest];
                rotation = _rotations[newest];
                return true;
            }
            // Carry on along the last step, for a short while only.
            int previous = Index(1);
            int span = unchecked(_times[newest] - _times[previous]);
            float t = span > 0 ? Math.Min(ahead, MaxExtrapolationMs) / (float)span : 0f;
            position = _positions[newest] + (_positions[newest] - _positions[previous]) * t;
            rotation = _rotations[newest];
            return true;
        }
        // Walk back from the newest to the pair that brackets the render time.
        for (int back = 0; back < _count - 1; back++)
        {
            int later = Index(back);
            int earlier = Index(back + 1);
            if (unchecked(renderTime - _times[earlier]) < 0) continue;
            int span = unchecked(_times[later] - _times[earlier]);
            float t = span > 0 ? unchecked(renderTime - _times[earlier]) / (float)span : 1f;
            position = Vector3.Lerp(_positions[earlier], _positions[later], t);
            rotation = Quaternion.Slerp(_rotations[earlier], _rotations[later], t);
            return true;
        }
        position = _positions[oldest];
        rotation = _rotations[oldest];
        return true;
    }

    /// <summary>The sample <paramref name="back"/> steps older than the newest.</summary>
    private int Index(int back) => ((_newest - back) % _times.Length + _times.Length) % _times.Length;
}
