/*
 * Tests the option parser and the program's outer behaviour: values and defaults, the exact text
 * of refusals, exit codes and the layout of the help. Most tests call CommandLine.Parse and look
 * at the options or at the CommandLineException. Those about exit codes go through Run, which
 * calls Program.Run with the console redirected to strings. The help test measures the printed
 * columns instead of comparing against a fixed text.
 */
using Quillmere.App;
using Quillmere.Face.Gestures;

namespace Quillmere.Tests.App;

/// <summary>
/// Run replaces Console.Out and Console.Error for the whole process. Tests in one xUnit collection
/// don't run in parallel with each other, so those that share this one can't mix up their output.
/// </summary>
[Collection(ProcessGlobals.Name)]
public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryKindOfOptionInBothSpellings_AndTheDefaultsOfTheRest()
    {
        // Mixes "--name value" with "--name=value". The -4 must be taken as the seed's value
        // although it starts with a dash, and the repeated --press adds to a list in the order
        // given.
        var o = CommandLine.Parse(["--headless", "--frames", "30", "--scene=ShowLicense", "--data-dir", "/tmp/q", "--seed", "-4", "--press", "A", "--press=B"]);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("ShowLicense", o.Scene);
        Assert.Equal("/tmp/q", o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(["A", "B"], o.Press);
        Assert.False(o.ShowHelp);

        // Some options depend on others, so the line is built to satisfy them: --screenshot comes
        // with --frames and without --headless, and --crash-after comes with --auto-jump.
        var w = CommandLine.Parse(["--frames=5", "--screenshot", "/tmp/shot.png", "--trigger=classic", "--either-way", "--auto-jump", "--crash-after", "2"]);
        Assert.Equal("/tmp/shot.png", w.Screenshot);
        Assert.Equal(TriggerMode.Classic, w.Trigger);
        Assert.True(w.EitherWay);
        Assert.True(w.AutoJump);
        Assert.Equal(2, w.CrashAfter);

        var defaults = CommandLine.Parse([]);
        Assert.Equal(TriggerMode.Game, defaults.Trigger);
        // Null means that the option was not given, which keeps it apart from a real value such as
        // a seed of 0.
        Assert.Null(defaults.Frames);
        Assert.Null(defaults.Seed);
        Assert.Null(defaults.Scene);
        Assert.Empty(defaults.Press);
        Assert.False(defaults.Headless || defaults.ShowVersion || defaults.DemoRaisePeriodGiven);
    }

    /// <summary>
    /// The expected message comes first and the arguments follow. A switch takes no value, so
    /// "--headless=yes" is reported as a stray argument 'yes', while "--scene=" counts as having no
    /// value at all.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly' for quillmere", "--fly")]
    [InlineData("unexpected argument 'extra' for quillmere", "--headless", "extra")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, got 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, got '1.5'", "--seed", "1.5")]
    [InlineData("unexpected argument 'yes' for quillmere", "--headless=yes")]
    [InlineData("--trigger needs one of game, classic, got 'both'", "--trigger", "both")]
    [InlineData("--scene needs a value (NAME)", "--scene=")]
    [InlineData("--press needs a value (BUTTON)", "--press")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot needs --frames N (the frame to save)", "--screenshot", "a.png")]
    [InlineData("--frame-times needs a window; it cannot be used with --headless", "--headless", "--frame-times")]
    [InlineData("--crash-after goes with --auto-jump", "--headless", "--crash-after", "3")]
    [InlineData("--overwrite goes with --record FILE", "--overwrite")]
    public void BadCommandLinesAreRefusedWithAClearReason(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    // Without --camera the target went unchecked: an earlier recording was overwritten and a .mp4 taken.
    [Theory]
    [InlineData("old.mkv", "old.mkv exists; give the recording a new name, or add --overwrite to replace it")]
    [InlineData("new.mp4", "new.mp4 is no name for a lossless video: it must end in .mkv or .avi")]
    public void ARecordingTargetIsCheckedOnTheDefaultCameraToo(string name, string refusal)
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-record-default-").FullName;
        try
        {
            // Exists in both cases: for old.mkv it is the cause of the refusal, for new.mp4 only
            // the ending is at fault.
            File.WriteAllText(Path.Combine(folder, "old.mkv"), "an earlier recording");
            var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--record", Path.Combine(folder, name)]));
            // The message begins with the path in the temporary folder, so only its end can be
            // compared.
            Assert.EndsWith(refusal, e.Message);
            // Proves that the refusal came before the target was opened for writing.
            Assert.Equal("an earlier recording", File.ReadAllText(Path.Combine(folder, "old.mkv")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A faulty command line exits with 2 and writes only to the error stream. --help succeeds even
    /// beside a bad --frames value, so it has to be recognised before that value is refused.
    /// </summary>
    [Theory]
    [InlineData(2, "", "error: unknown option '--bogus' for quillmere (see ./quillmere --help)", "--bogus")]
    [InlineData(2, "", "error: --frames needs a whole number of at least 1, got 'x' (see ./quillmere --help)", "--frames", "x")]
    [InlineData(0, "Usage:", "", "--help", "--frames", "x")]
    [InlineData(0, "Quillmere ", "", "--version")]
    public void TheAppSaysAFaultInOneErrorLineAndExitsWithTheToolsCodes(int exitCode, string output, string error, params string[] args)
    {
        var (code, written, errors) = Run(args);
        Assert.Equal(exitCode, code);
        // Comparing the whole stream, less its final line break, also rules out a second line or a
        // stack trace.
        Assert.Equal(error, errors.TrimEnd());
        Assert.Contains(output, written);
    }

    [Fact]
    public void TheHelpListsEveryOptionWithItsDescriptionInOneColumn()
    {
        var help = CommandLine.Help();
        // Takes the lines below the "Options:" heading and drops the blank ones.
        var rows = help[help.IndexOf("Options:", StringComparison.Ordinal)..].Split('\n').Skip(1).Where(l => l.Trim().Length > 0).ToList();
        // Starts at 2 to get past the indent and finds the first double space, then the loop skips
        // further padding. In a row such as "  --seed <N>    Text" the gap is found at 12, the
        // search goes on from 14 and the column is 16.
        var column = rows[0].IndexOf("  ", 2, StringComparison.Ordinal) + 2;
        while (rows[0][column] == ' ') column++;
        foreach (var row in rows)
        {
            // A name and its value end two spaces before the column, or the row carries on a description.
            Assert.True(row.Length > column && row[column - 1] == ' ' && row[column - 2] == ' ' && row[column] != ' ', $"not aligned at column {column}: '{row}'");
            Assert.True(row.Length <= AppCommand.HelpWidth, $"wider than {AppCommand.HelpWidth}: '{row}'");
        }
        // The name must follow the indent or a comma and end at a space or the line's end, so an
        // option can't pass merely because a longer name begins with it.
        foreach (var name in new AppCommand().Options.Select(o => o.Name)) Assert.Matches($@"(?m)(^  |, ){name}( |$)", help);
    }

    private static (int Code, string Output, string Error) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Kept so that the finally block can put the streams back even if the run throws;
        // otherwise later tests would write into these strings.
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Not Main: that takes the test process's own signals and console.
            return (Program.Run(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}
