using System.CommandLine;
using System.CommandLine.Help;
using Quillmere.CommandLines;

namespace Quillmere.App;

/// <summary>Reads ./quillmere's command line (<see cref="AppCommand"/>) and writes its help.</summary>
public static class CommandLine
{
    /// <summary>The top command's name in the help and in the error lines.</summary>
    public const string Program = "quillmere";

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> with the first fault on anything it cannot use.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var command = new AppCommand();
        var parsed = command.Parse(args);
        if (parsed.Action is HelpAction) return new AppOptions { ShowHelp = true };
        if (ParseFaults.First(parsed, Program) is { } fault) throw new CommandLineException(fault);
        return command.Read(parsed);
    }

    /// <summary>The help, as --help prints it.</summary>
    public static string Help()
    {
        var output = new StringWriter();
        new AppCommand().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }
}
