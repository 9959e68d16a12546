using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>Why the menu has no connection, in plain words for the player.</summary>
public static class ConnectionProblem
{
    /// <summary>Whether the server's host name was found: not looked up (yet), found, or not found.</summary>
    public enum HostLookup
    {
        Unknown,
        Found,
        NotFound,
    }

    /// <param name="cause">What ended (or never started) the connection.</param>
    /// <param name="address">The server as HOST:PORT.</param>
    /// <param name="host">The host part, shown when it was not found.</param>
    /// <param name="lookup">The outcome of looking the host up.</param>
    /// <param name="refusal">The server's refusal in display words, when it refused.</param>
    /// <param name="wasConnected">The connection had worked before it ended.</param>
    public static string Describe(DisconnectCause cause, string address, string host, HostLookup lookup, string? refusal, bool wasConnected)
    {
        if (lookup == HostLookup.NotFound)
        {
            return $"Host not found: {host}";
        }
        return cause switch
        {
            DisconnectCause.Refused => string.IsNullOrWhiteSpace(refusal)
                ? $"The server at {address} refused the connection."
                : refusal.Trim(),
            DisconnectCause.ServerClosedConnection => $"The server at {address} closed the connection.",
            DisconnectCause.Timeout when wasConnected => $"The server at {address} stopped answering.",
            DisconnectCause.NetworkError => $"Network error while talking to {address}.",
            _ => $"No answer from {address}.",
        };
    }
}
