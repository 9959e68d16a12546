using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

/// <summary>What the server made of one add to a room property.</summary>
/// <param name="Applied">False when the server refused the add (result outside the range, room over its limits); the value is then unchanged.</param>
/// <param name="Previous">The value the add started from (the stored one, or the fallback for a missing or unusable one).</param>
/// <param name="Value">The value the server now holds.</param>
public readonly record struct PropertyAddResult(string Key, bool Applied, int Previous, int Value);

public sealed partial class NetClient
{
    private readonly Dictionary<int, Action<PropertyAddResult>?> _pendingAdds = [];
    private int _nextAddRequest;

    /// <summary>
    /// Adds <paramref name="delta"/> to a whole-number room property on the server, in the server's
    /// order, so adds from several peers at the same moment all count (a read-modify-write through
    /// <see cref="SetRoomProperties"/> can lose one). A stored value that is missing, not a 32-bit
    /// integer, or outside <paramref name="min"/>..<paramref name="max"/> counts as
    /// <paramref name="fallback"/>. The local copy changes when the server's answer arrives, one
    /// round trip later; <paramref name="confirmed"/> then runs with the confirmed value. False
    /// (nothing sent, a warning logged) outside a room.
    /// </summary>
    public bool AddToRoomProperty(string key, int delta, Action<PropertyAddResult>? confirmed = null,
        int fallback = 0, int min = int.MinValue, int max = int.MaxValue)
    {
        if (string.IsNullOrEmpty(key) || key.Length > NetLimits.MaxPropertyKeyLength)
        {
            throw new ArgumentException($"Property key \"{key}\" must have 1 to {NetLimits.MaxPropertyKeyLength} characters.", nameof(key));
        }
        if (min > max || fallback < min || fallback > max)
        {
            throw new ArgumentOutOfRangeException(nameof(fallback), $"Add to \"{key}\": fallback {fallback} must lie in {min}..{max}.");
        }
        if (Room is null || !CanSendInRoom)
        {
            Log.Warning($"Add of {delta} to room property \"{key}\" not sent: not in a room.");
            return false;
        }
        int request = ++_nextAddRequest;
        _pendingAdds[request] = confirmed;
        _writer.Reset();
        _writer.WriteType(MessageType.AddToRoomProperty);
        _writer.WriteInt(request);
        _writer.WriteString(key);
        _writer.WriteInt(delta);
        _writer.WriteInt(fallback);
        _writer.WriteInt(min);
        _writer.WriteInt(max);
        Send(Delivery.Reliable);
        return true;
    }

    private void OnRoomPropertyAdded(ref WireReader r)
    {
        int request = r.ReadInt();
        string key = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
        bool applied = r.ReadBool();
        int previous = r.ReadInt();
        int value = r.ReadInt();
        if (r.Failed || !InActiveRoom || !_pendingAdds.Remove(request, out var confirmed))
        {
            return;
        }
        if (!applied)
        {
            Log.Warning($"The server refused an add to room property \"{key}\"; it stays {previous}.");
        }
        else
        {
            // A write of this key sent after the add is still on its way and will be the value that stays.
            var changes = WithoutPending(0, new PropertyTable { [key] = value });
            if (changes.Count > 0)
            {
                Room!.Properties.Merge(changes);
                Notify(l => l.OnRoomPropertiesChanged(changes));
            }
        }
        confirmed?.Invoke(new PropertyAddResult(key, applied, previous, value));
    }
}
