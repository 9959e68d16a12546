namespace Shooter.Net;

/// <summary>
/// The ids of the views that went away most recently in this room (their entity destroyed, their
/// creator gone, a scene left), so that a call still on its way to one of them is told apart from a
/// call to a view that never existed: the first is a normal race, the second a fault. Holds the last
/// <see cref="Capacity"/> departures, forgetting the oldest; allocates nothing once full.
/// </summary>
internal sealed class GoneViews
{
    public const int Capacity = 1024;

    private readonly int[] _ring = new int[Capacity];

    // Each remembered id with the number of its departure, so an old ring slot never forgets a
    // later departure of the same id.
    private readonly Dictionary<int, long> _departures = new(Capacity);
    private long _departed;

    public bool Contains(int viewId) => _departures.ContainsKey(viewId);

    public void Add(int viewId)
    {
        int slot = (int)(_departed % Capacity);
        if (_departed >= Capacity)
        {
            int oldest = _ring[slot];
            if (_departures.TryGetValue(oldest, out long at) && at == _departed - Capacity)
            {
                _departures.Remove(oldest);
            }
        }
        _ring[slot] = viewId;
        _departures[viewId] = _departed;
        _departed++;
    }

    /// <summary>A live view holds the id again.</summary>
    public void Remove(int viewId) => _departures.Remove(viewId);

    public void Clear()
    {
        _departures.Clear();
        _departed = 0;
    }
}
