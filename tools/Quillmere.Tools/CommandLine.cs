using System.Globalization;

namespace Quillmere.Tools;

/// <summary>"--name value" options of a verb, with clear messages for missing or malformed values.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Parses the arguments; every option takes one value.</summary>
    public CommandLine(IReadOnlyList<string> args)
    {
        for (int k = 0; k < args.Count; k++)
        {
            if (!args[k].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"unexpected argument '{args[k]}'");
            if (k + 1 >= args.Count)
                throw new ArgumentException($"option {args[k]} needs a value");
            values[args[k][2..]] = args[++k];
        }
    }

    /// <summary>A text option, or the fallback (null fallback: required).</summary>
    public string Text(string name, string? fallback = null) =>
        values.TryGetValue(name, out var v) ? v : fallback ?? throw new ArgumentException($"option --{name} is required");

    /// <summary>An integer option.</summary>
    public int Integer(string name, int fallback) =>
        !values.TryGetValue(name, out var v) ? fallback
        : int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r
        : throw new ArgumentException($"option --{name} needs a whole number, got '{v}'");

    /// <summary>A real option.</summary>
    public double Real(string name, double fallback) =>
        !values.TryGetValue(name, out var v) ? fallback
        : double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && double.IsFinite(r) ? r
        : throw new ArgumentException($"option --{name} needs a number, got '{v}'");
}
