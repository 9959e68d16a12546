/*
 * Holds the timing and channel setup that goes onto a NetManager, and translates delivery kinds
 * and disconnect reasons between the program and the library. UdpServerSocket calls Apply in its
 * constructor, before the manager starts; UdpServerTransport uses the two Map overloads.
 */
using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>LiteNetLib settings shared by both ends. The update time stays at the library default (a lower one stalled reliable messages); sends are pushed with TriggerUpdate instead.</summary>
internal static class UdpSettings
{
    public const int PingIntervalMs = 500;
    /// <summary>
    /// Ten ping intervals fit into it (5000 / 500), so a single lost ping does not end a
    /// connection.
    /// </summary>
    public const int DisconnectTimeoutMs = 5000;
    public const byte ReliableChannel = 0;
    public const byte SequencedChannel = 1;

    public static void Apply(NetManager manager)
    {
        // Channels count from 0: SequencedChannel is 1, so 2 are needed, and a higher channel
        // number must raise this.
        manager.ChannelsCount = 2;
        manager.PingInterval = PingIntervalMs;
        manager.DisconnectTimeout = DisconnectTimeoutMs;
        // The library takes the reader back after the receive callback, so OnReceive copies the
        // bytes out before it returns.
        manager.AutoRecycle = true;
        manager.UnconnectedMessagesEnabled = false;
        manager.BroadcastReceiveEnabled = false;
        manager.IPv6Enabled = false;
        LiteNetLogging.Install();
    }

    public static (byte Channel, DeliveryMethod Method) Map(Delivery delivery) => delivery == Delivery.Sequenced
        ? (SequencedChannel, DeliveryMethod.Sequenced)
        : (ReliableChannel, DeliveryMethod.ReliableOrdered);

    public static DisconnectCause Map(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => DisconnectCause.Timeout,
        DisconnectReason.ConnectionFailed => DisconnectCause.ConnectFailed,
        DisconnectReason.ConnectionRejected => DisconnectCause.Refused,
        DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosedConnection,
        DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientRequest,
        _ => DisconnectCause.NetworkError,
    };
}
