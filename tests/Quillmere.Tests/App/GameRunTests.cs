/*
 * Runs the whole game without a window through `HeadlessRun.Run` and judges each run by the last
 * line it prints. `SummaryOf` and `ConsoleOf` parse real command lines, swap the process's console
 * for string writers and demand exit code 0; the tests then match the text against patterns.
 * Console, `EventCenter` and `SingletonSlots` are process-wide, so the class belongs to the
 * `ProcessGlobals` collection, and the two static stores are cleared before and after each test.
 * Frame counts stand for game time at 60 frames a second, so 3000 frames are 50 s of flight.
 */
using System.Text.RegularExpressions;
using Quillmere.App;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Tests.App;

[Collection(ProcessGlobals.Name)]
public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// Only a path is made here; the folder appears when a run creates it, which is why `Dispose`
    /// checks that it exists. The GUID keeps runs from sharing saved data or a log.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-game-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one and drops
    /// listeners and singletons left by earlier tests in the process.
    /// </summary>
    public GameRunTests()
    {
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
    }

    public void Dispose()
    {
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The headless flag and the private data folder are added after the caller's arguments, so no
    /// test can open a window or touch a user's data by leaving them out.
    /// </summary>
    private string SummaryOf(params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--headless", "--data-dir", dataDir]);
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, HeadlessRun.Run(options));
        }
        finally
        {
            Console.SetOut(previous);
        }
        // Trailing line ends are trimmed first, as otherwise the last element of the split would
        // be empty instead of the summary.
        return output.ToString().TrimEnd().Split('\n')[^1];
    }

    /// <summary>
    /// Like `SummaryOf`, but it keeps everything printed on both streams, for checks on what must
    /// not be printed.
    /// </summary>
    private (string Output, string Errors) ConsoleOf(params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--headless", "--data-dir", dataDir]);
        var (output, errors) = (new StringWriter(), new StringWriter());
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            Assert.Equal(0, HeadlessRun.Run(options));
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
        return (output.ToString(), errors.ToString());
    }

    [Fact]
    public void TheConsoleShowsOnlyTheSummary_DiagnosticsOnlyWhenVerbose()
    {
        var quiet = ConsoleOf("--frames", "30", "--camera", "demo", "--scene", "QuillmereAR");
        // The pattern allows a single newline, at the very end, so one extra diagnostic line fails
        // it. Carriage returns are dropped to make it hold for either line ending.
        Assert.Matches(@"^frames=30 [^\n]*\n$", quiet.Output.Replace("\r", ""));
        Assert.Equal("", quiet.Errors);
        var verbose = ConsoleOf("--frames", "30", "--camera", "demo", "--scene", "QuillmereAR", "--verbose");
        Assert.Contains("[debug] camMatrix", verbose.Output);
        Assert.Contains("[debug] camMatrix", File.ReadAllText(Path.Combine(dataDir, "quillmere.log")));
    }

    /// <summary>
    /// The line itself is the failure message, so a broken pattern shows what the run really
    /// printed.
    /// </summary>
    private static void AssertLine(string pattern, string line) => Assert.True(Regex.IsMatch(line, pattern), line);

    [Fact]
    public void ThePlainAppOpensOnTheTitleScreen() =>
        AssertLine(@"^frames=10 \S+ \S+ scene=Quillmere( \S+=\S*)*$", SummaryOf("--frames", "10"));

    /// <summary>
    /// The pattern ends right after `jumps=0`: with the face camera off, the summary must not carry
    /// the gestures, camera and raises fields.
    /// </summary>
    [Fact]
    public void TheAppStartsTheGameSceneAndWaitsForTheStartButton() =>
        AssertLine(@"^frames=60 \S+ \S+ scene=QuillmereAR state=Start score=0 jumps=0$", SummaryOf("--frames", "60", "--no-face-camera"));

    [Fact]
    public void TheGameIsSteeredByTheFaceCameraByDefault() =>
        AssertLine(@" scene=QuillmereAR state=Start score=0 jumps=0 gestures=\d+ camera=built-in_demo_face raises=0$", SummaryOf("--frames", "30", "--camera", "demo", "--scene", "QuillmereAR"));

    [Fact]
    public void PressStartWithTheAutopilotFliesThroughGaps() =>
        AssertLine(@" scene=QuillmereAR state=Game score=[1-9]\d* jumps=[1-9]\d*$", SummaryOf("--frames", "900", "--press-start", "--auto-jump", "--no-face-camera"));

    // A seeded course is the same course every run, so the flight ends the same way. Without a face, the start
    // button's press is the flight's first jump.
    [Fact]
    public void TheAutopilotCanBeToldToCrash() =>
        AssertLine(@" state=Death score=2 jumps=7$", SummaryOf("--frames", "1500", "--press-start", "--auto-jump", "--crash-after", "2", "--no-face-camera", "--seed", "1"));

    // Two seeds whose courses need a different number of jumps over the same 50 s.
    [Theory]
    [InlineData("1", 40)]
    [InlineData("6", 39)]
    public void TheSeedChoosesTheCourse(string seed, int jumps) =>
        AssertLine($@" state=Game score=20 jumps={jumps}$", SummaryOf("--frames", "3000", "--press-start", "--auto-jump", "--no-face-camera", "--seed", seed));

    // The shipped model on the shipped portrait: the game's own end-to-end path, camera to jump, every raise one jump.
    [Fact]
    public void OnTheDemoFaceThePilotsRaisesStartTheFlightAndKeepItUp() =>
        AssertLine(@" state=Game score=0 jumps=([1-9]) gestures=\1 camera=built-in_demo_face raises=\1$", SummaryOf("--frames", "150", "--camera", "demo", "--press-start"));

    /// <summary>
    /// 240 frames are 4 s, so a 3-second period fits in one raise: one gesture and one jump.
    /// `raises=0` shows that the pilot, which counts its own raises, did not make it.
    /// </summary>
    [Fact]
    public void ARaisePeriodOnTheCommandLineKeepsTheScriptedClock() =>
        AssertLine(@" state=Game score=0 jumps=1 gestures=1 camera=built-in_demo_face raises=0$", SummaryOf("--frames", "240", "--camera", "demo", "--press-start", "--demo-period", "3"));

    /// <summary>
    /// Even with `--press-start` the state stays `Start` for 900 frames: when a face steers the
    /// game, the flight waits for a raise.
    /// </summary>
    [Fact]
    public void TheDemoFaceWithoutRaisesNeverJumps() =>
        AssertLine(@" state=Start score=0 jumps=0 gestures=0 camera=built-in_demo_face raises=0$", SummaryOf("--frames", "900", "--camera", "demo", "--press-start", "--demo-neutral"));
}
