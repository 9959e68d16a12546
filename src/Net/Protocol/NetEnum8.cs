namespace Shooter.Net;

/// <summary>
/// A one-byte enumeration value as it arrives from the wire (a team, for example). The service does not
/// know the game's enumerations, so it keeps the raw byte apart from a plain byte; handler binding
/// turns it into the parameter's enumeration, and property readers convert it on request.
/// </summary>
public readonly record struct NetEnum8(byte Value)
{
    public T As<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), Value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
