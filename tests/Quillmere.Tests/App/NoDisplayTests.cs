/*
 * Takes the display away from the process, checks that `WindowRun` gives up with exit code 1 and
 * one error line, then runs the very command that line suggests. Environment variables, console
 * streams and the game's static stores are all process-wide, so they are put back or cleared
 * afterwards, and the class shares the `ProcessGlobals` collection.
 */
using Quillmere.App;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Tests.App;

/// <summary>Without a display the app says so in one line, and the command it offers instead ends by itself.</summary>
[Collection(ProcessGlobals.Name)]
public sealed class NoDisplayTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quillmere-no-display-").FullName;

    public NoDisplayTests()
    {
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
    }

    public void Dispose()
    {
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void NoDisplayIsOneLineNamingAHeadlessFlightThatEndsWithItsSummary()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // Read before the `try`, so that the `finally` can restore the real values even when an
        // assertion fails.
        var saved = (Display: Environment.GetEnvironmentVariable("DISPLAY"), Wayland: Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Both variables must go: with either one left, a desktop machine could still offer a
            // display and open a window.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Equal(1, WindowRun.Run(CommandLine.Parse(["--data-dir", dataDir])));
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quillmere: no display found", line);
            Assert.EndsWith(WindowRun.NoDisplayTry, line);

            // The first word is the program's name, which the parser does not expect; the rest are
            // its arguments. Only the data folder is added, so a suggestion that stops working
            // fails here.
            var offered = WindowRun.NoDisplayTry.Split(' ')[1..];
            Assert.Equal(0, HeadlessRun.Run(CommandLine.Parse([.. offered, "--data-dir", dataDir])));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Wayland);
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
        // The anchor is applied to the whole trimmed output, so nothing may be printed before the
        // summary. The 600 frames come from the suggested command, and at least one jump shows
        // that it really flies.
        Assert.Matches(@"^frames=600 seconds=\S+ fps=\S+ scene=QuillmereAR state=\S+ score=\d+ jumps=[1-9]", output.ToString().Trim());
    }
}
