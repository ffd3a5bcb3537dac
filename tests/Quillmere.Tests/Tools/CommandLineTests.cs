/*
 * Runs the tools' command line inside the test process and checks two outcomes: a refused command
 * line and a help page. Refusals come from a table of argument lists paired with the text the
 * error must hold. The help check walks the command tree that Program.Verbs() builds, so a verb or
 * option added there is tested without a change here. Both go through ToolRun.InProcess, and the
 * ProcessGlobals collection keeps xunit from running this class in parallel with the others in
 * that collection.
 */
using System.CommandLine;
using Quillmere.Tests.Support;
using Quillmere.Tools;

namespace Quillmere.Tests.Tools;

[Collection(ProcessGlobals.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The first string of a row is the expected fragment; the rest are gathered into args as the
    /// command line.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus-option' for quillmere-tools eval", "eval", "--bogus-option", "3")]
    [InlineData("--seconds needs a value (S)", "bench", "game-face", "--seconds")]
    [InlineData("--face needs 2 values (IMAGE PTS)", "bench", "demo-gestures", "--face", "a.png")]
    [InlineData("--limit needs a whole number of at least 0, got 'ten'", "eval", "--images", "x", "--limit", "ten")]
    [InlineData("--sigma needs a finite number, got 'NaN'", "train", "--faces", "x", "--sigma", "NaN")]
    [InlineData("--brow-template: template size \"27y13\"", "train", "--faces", "x", "--brow-template", "27y13")]
    [InlineData("--fit needs one of robust, default, got 'fast'", "label", "--image", "x.png", "--fit", "fast")]
    [InlineData("FRAMES needs a positive whole number, got '0'", "bench", "game", "0")]
    [InlineData("unexpected argument '7' for quillmere-tools bench engine", "bench", "engine", "5", "7")]
    [InlineData("Option '--image' is required", "label")]
    [InlineData("unknown verb 'evaluate' for quillmere-tools; its verbs are bench, train, eval, label", "evaluate")]
    [InlineData("unknown verb 'gpu' for quillmere-tools bench", "bench", "gpu")]
    [InlineData("quillmere-tools bench needs a verb: engine, tracker", "bench")]
    public void ABadCommandLineIsOneErrorLineNamingTheFaultAndRunsNothing(string fault, params string[] args)
    {
        var run = ToolRun.InProcess(args);
        Assert.Equal(2, run.ExitCode);
        // Empty standard output is the evidence that nothing ran: a verb that got far enough to
        // print would fail here.
        Assert.Equal("", run.Output);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void EveryVerbsHelpListsItsOptionsAndArguments()
    {
        foreach (var (path, command) in Commands(Program.Verbs(), []))
        {
            var run = ToolRun.InProcess([.. path, "--help"]);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Error);
            Assert.Contains(command.Description!, run.Output);
            foreach (var name in command.Options.Select(o => o.Name).Concat(command.Arguments.Select(a => a.Name)).Concat(command.Subcommands.Select(c => c.Name)))
                Assert.True(run.Output.Contains(name), $"{string.Join(' ', path)} --help does not list {name}");
        }
    }

    /// <summary>
    /// Walks the tree depth first, a command before its subcommands, and carries the words typed to
    /// reach it: [] for the root, then for example [bench] and [bench, engine].
    /// </summary>
    private static IEnumerable<(string[] Path, Command Command)> Commands(Command command, string[] path) =>
        command.Subcommands.SelectMany(c => Commands(c, [.. path, c.Name])).Prepend((path, command));
}
