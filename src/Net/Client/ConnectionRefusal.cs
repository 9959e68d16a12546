namespace Shooter.Net;

/// <summary>Why the server refused a connection; travels as one byte.</summary>
public enum RefusalReason : byte
{
    Unknown = 0,

    /// <summary>The server speaks another protocol version (another build of the game).</summary>
    WrongVersion = 1,

    /// <summary>The server holds as many peers as it takes.</summary>
    ServerFull = 2,

    /// <summary>This address already has as many connections as the server allows one address.</summary>
    TooManyFromAddress = 3,

    /// <summary>The server could not read the greeting.</summary>
    BadHello = 4,
}

/// <summary>
/// A refusal as the client shows it. <see cref="Message"/> is chosen here from the reason, never
/// taken from the server's text, so a menu can display it as it is.
/// </summary>
public readonly record struct ConnectionRefusal(RefusalReason Reason, string Message)
{
    public static ConnectionRefusal For(RefusalReason reason) => new(reason, reason switch
    {
        RefusalReason.WrongVersion => "The server runs another version of the game. Update the game or choose another server.",
        RefusalReason.ServerFull => "The server is full. Try again later.",
        RefusalReason.TooManyFromAddress => "Too many connections from your address to this server.",
        RefusalReason.BadHello => "The server could not read this game's greeting.",
        _ => "The server refused the connection.",
    });
}
