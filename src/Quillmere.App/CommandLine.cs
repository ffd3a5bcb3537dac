namespace Quillmere.App;

/// <summary>The options of ./quillmere. New options are one more entry in <see cref="Options"/>.</summary>
public static class CommandLine
{
    /// <summary>Every option, in the order the usage lists them.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        new("--scene", "NAME", "start in the scene NAME instead of the first one", (o, v) => o.Scene = v),
        new("--headless", null, "run without a window or sound; ends with a one-line summary", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "FILE", "after the last frame, save what the window shows as a PNG (needs --frames)", (o, v) => o.Screenshot = v),
        new("--data-dir", "DIR", "keep settings and the log in DIR (default $QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/quillmere)", (o, v) => o.DataDir = v),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    ];

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> on anything it cannot use.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var option = Find(arg) ?? throw new CommandLineException($"unknown option '{args[i]}'");
            if (option.ValueName is null)
            {
                if (inline is not null) throw new CommandLineException($"{option.Name} takes no value");
                option.Apply(options, "");
                continue;
            }
            var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{option.Name} needs a value ({option.ValueName})"));
            if (value.Length == 0) throw new CommandLineException($"{option.Name} needs a non-empty value ({option.ValueName})");
            option.Apply(options, value);
        }
        if (options.Screenshot is not null && options.Headless) throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (options.Screenshot is not null && options.Frames is null) throw new CommandLineException("--screenshot needs --frames N (the frame to save)");
        return options;
    }

    /// <summary>The usage text.</summary>
    public static string Usage()
    {
        var lines = new List<string> { "usage: ./quillmere [options]", "" };
        foreach (var o in Options)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            lines.Add($"  {left,-20} {o.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static CommandLineOption? Find(string name)
    {
        foreach (var o in Options)
            if (o.Name == name) return o;
        return null;
    }

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, out var n) && n > 0 ? n : throw new CommandLineException($"{name} needs a positive whole number, not '{value}'");
}
