namespace Shooter.Net.Protocol;

internal static class ProtocolInfo
{
    /// <summary>Raised whenever a message layout changes; a peer with another number is refused at connect.</summary>
    public const ushort Version = 5;

    /// <summary>Connection key of the UDP handshake; it only keeps stray traffic of other programs out.</summary>
    public const string ConnectionKey = "shooter-room-service";

    /// <summary>First byte of a transport-level refusal's data; the reason byte follows.</summary>
    public const byte RefusalMark = 0x5A;
}
