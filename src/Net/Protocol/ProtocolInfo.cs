namespace Shooter.Net.Protocol;

internal static class ProtocolInfo
{
    /// <summary>Raised whenever a message layout changes; a peer with another number is refused at connect.</summary>
    public const ushort Version = 2;

    /// <summary>Connection key of the UDP handshake; it only keeps stray traffic of other programs out.</summary>
    public const string ConnectionKey = "shooter-room-service";
}
