using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Quillmere.CommandLines;

/// <summary>
/// Typed options as the app and the tools declare them, each with its default written once and values read the
/// same way everywhere (invariant culture, finite reals), so a malformed value is refused by name before any work.
/// </summary>
public static class TypedOptions
{
    /// <summary>A text option with a default.</summary>
    public static Option<string> Text(string name, string description, string fallback, string valueName) =>
        new(name) { Description = description, DefaultValueFactory = _ => fallback, HelpName = valueName };

    /// <summary>A text option that must be given.</summary>
    public static Option<string> Required(string name, string description, string valueName) =>
        new(name) { Description = description, Required = true, HelpName = valueName };

    /// <summary>A text option without a default (null when not given).</summary>
    public static Option<string?> Optional(string name, string description, string valueName) =>
        new(name) { Description = description, HelpName = valueName };

    /// <summary>A whole-number option of at least <paramref name="least"/>.</summary>
    public static Option<int> Whole(string name, string description, int fallback, int least = int.MinValue) =>
        Parsed(name, description, fallback, "N", text => ParseWhole(text, least));

    /// <summary>A whole-number option of at least <paramref name="least"/> without a default (null when not given).</summary>
    public static Option<int?> OptionalWhole(string name, string description, int least = int.MinValue) =>
        Parsed<int?>(name, description, null, "N", text => ParseWhole(text, least));

    /// <summary>A finite real option, above <paramref name="above"/> when one is given.</summary>
    public static Option<double> Real(string name, string description, double fallback, double? above = null, string valueName = "X") =>
        Parsed(name, description, fallback, valueName, text =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && !(v <= above) ? v
            : throw new FormatException(above is { } a ? $"needs a number above {a.ToString(CultureInfo.InvariantCulture)}" : "needs a finite number"));

    /// <summary>A switch (true when given).</summary>
    public static Option<bool> Switch(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A choice among <paramref name="choices"/>, with a default or (null) none.</summary>
    public static Option<string?> Choice(string name, string description, string? fallback, params string[] choices) =>
        Parsed(name, description, fallback, string.Join('|', choices), text =>
            choices.Contains(text) ? text : throw new FormatException($"needs one of {string.Join(", ", choices)}"));

    /// <summary>
    /// An option whose text <paramref name="parse"/> turns into a value; it throws <see cref="FormatException"/>
    /// with what the option needs, or <see cref="ArgumentException"/> with a whole message, when it cannot.
    /// </summary>
    public static Option<T> Parsed<T>(string name, string description, T fallback, string valueName, Func<string, T> parse) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => fallback,
        HelpName = valueName,
        CustomParser = result => ParseToken(result, name, parse),
    };

    /// <summary>A whole-number argument of at least 1, by position.</summary>
    public static Argument<int> Count(string name, string description, int fallback) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.ZeroOrOne,
        DefaultValueFactory = _ => fallback,
        CustomParser = result => ParseToken(result, name, text =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v
            : throw new FormatException("needs a positive whole number")),
    };

    private static int ParseWhole(string text, int least) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= least ? v
        : throw new FormatException(least == int.MinValue ? "needs a whole number" : $"needs a whole number of at least {least}");

    private static T ParseToken<T>(ArgumentResult result, string name, Func<string, T> parse)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        try
        {
            return parse(text);
        }
        catch (FormatException e)
        {
            result.AddError($"{name} {e.Message}, got '{text}'");
        }
        catch (ArgumentException e)
        {
            result.AddError($"{name}: {e.Message}");
        }
        return default!;
    }
}
