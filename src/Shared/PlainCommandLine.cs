using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Shooter.CommandLine;

/// <summary>
/// Command-line handling shared by the game and the stand-alone server (this file is compiled into
/// both): a wrong option gets one plain line naming the option and the value, a hint to --help, and
/// exit code 2, never the whole help text or a stack trace.
/// </summary>
internal static class PlainCommandLine
{
    public const int UsageExitCode = 2;
    public const string HelpHint = "Run with --help to see every option.";

    /// <summary>Parses <paramref name="args"/>; runs the command's action only when every option is sound.</summary>
    public static int Run(RootCommand root, string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            return Refuse(error, Describe(parse));
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>Prints the problem and the hint; the exit code of a refused command line.</summary>
    public static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine(problem);
        error.WriteLine(HelpHint);
        return UsageExitCode;
    }

    /// <summary>The first problem of a parse in one line.</summary>
    public static string Describe(ParseResult parse)
    {
        // The parser reports in its own order; the person reads the line left to right.
        ParseError? first = null;
        var firstAt = int.MaxValue;
        foreach (var error in parse.Errors)
        {
            var at = Position(parse, error);
            if (at < firstAt)
            {
                (first, firstAt) = (error, at);
            }
        }
        first ??= parse.Errors[0];
        if (first.SymbolResult is OptionResult option)
        {
            return option.Tokens.Count == 0 && option.IdentifierToken is not null && first.Message.Contains("missing", StringComparison.OrdinalIgnoreCase)
                ? $"{option.Option.Name} needs a value"
                : OneLine(first.Message);
        }
        if (parse.UnmatchedTokens.Count > 0)
        {
            var token = Shorten(parse.UnmatchedTokens[0]);
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }
        return OneLine(first.Message);
    }

    private static int Position(ParseResult parse, ParseError error)
    {
        Token? token = error.SymbolResult switch
        {
            OptionResult option => option.IdentifierToken,
            _ => null,
        };
        for (var i = 0; i < parse.Tokens.Count; i++)
        {
            var t = parse.Tokens[i];
            if (token is not null ? ReferenceEquals(t, token) || t.Equals(token) : parse.UnmatchedTokens.Contains(t.Value))
            {
                return i;
            }
        }
        return int.MaxValue - 1;
    }

    /// <summary>An IPv4 address written as four numbers from 0 to 255 (the parser would also take short forms like "10.0.0").</summary>
    public static bool IsDottedQuad(string? value)
    {
        var parts = (value ?? "").Split('.');
        return parts.Length == 4 && parts.All(p => p.Length is >= 1 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p, CultureInfo.InvariantCulture) <= 255);
    }

    /// <summary>A whole-number option checked for its range with one message naming it and the value.</summary>
    public static Option<int> WholeNumber(string name, string description, int defaultValue, int min, int max, string? helpName = null) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => ParseWhole(result, name, min, max) ?? defaultValue,
        };

    /// <summary>As <see cref="WholeNumber"/>, null when the option is not given.</summary>
    public static Option<int?> OptionalWholeNumber(string name, string description, int min, int max, string? helpName = null) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result => ParseWhole(result, name, min, max),
        };

    private static int? ParseWhole(ArgumentResult result, string name, int min, int max)
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }
        result.AddError($"{name} must be a whole number from {min} to {max}, got '{Shorten(text)}'");
        return null;
    }

    /// <summary>A value quoted in a message: control characters shown as '?', long ones cut.</summary>
    public static string Shorten(string value)
    {
        var clean = new string([.. value.Select(c => char.IsControl(c) ? '?' : c)]);
        return clean.Length <= 60 ? clean : clean[..60] + "...";
    }

    private static string OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();
}
