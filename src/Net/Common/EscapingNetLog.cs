using System.Globalization;
using System.Text;

namespace Shooter.Net;

/// <summary>
/// Escapes every line before it reaches the log: a line break, an escape sequence or a direction
/// mark inside a peer's text shows as \n, \u001B or \u202E, so a nickname cannot forge a log line.
/// </summary>
public sealed class EscapingNetLog(INetLog inner) : INetLog
{
    public INetLog Inner { get; } = inner;

    public void Info(string message) => Inner.Info(Escape(message));
    public void Warning(string message) => Inner.Warning(Escape(message));
    public void Error(string message) => Inner.Error(Escape(message));

    public static INetLog Wrap(INetLog log) => log is EscapingNetLog ? log : new EscapingNetLog(log);

    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !DisplayText.IsUnwanted(text[i]))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!DisplayText.IsUnwanted(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }
}
