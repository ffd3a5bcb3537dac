/*
 * Checks what a headless run reports to its caller: the summary line, the exit code and the
 * message on the error stream. Some tests call `SummaryLine` or `ExitCode` directly, others go
 * through `HeadlessRun.Run` with the console redirected and restored in a `finally`. Together they
 * pin three codes: 0 for a good run, 1 for a fault in the app's own components and 2 for an
 * unknown scene.
 */
using Quillmere.App;
using Quillmere.Engine;

namespace Quillmere.Tests.App;

[Collection(ProcessGlobals.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Setting `score` a second time replaces its value but keeps its place before `state`. A
    /// getter that throws yields `error:` and the exception's type, so one bad field does not cost
    /// the line. Names with a space are refused, since spaces separate the fields.
    /// </summary>
    [Fact]
    public void SummaryLineStartsWithFramesSecondsFps_ThenTheProductFields()
    {
        var summary = new RunSummary();
        summary.Set("scene", () => "QuillmereAR");
        summary.Set("score", () => "3");
        summary.Set("state", () => throw new InvalidOperationException());
        summary.Set("score", () => "4");
        Assert.Equal("frames=120 seconds=2.000 fps=60.0 scene=QuillmereAR score=4 state=error:InvalidOperationException",
            HeadlessRun.SummaryLine(120, 2.0, summary));
        Assert.Throws<ArgumentException>(() => summary.Set("two words", () => ""));
    }

    [Fact]
    public void AHeadlessRunOfASceneEndsWithTheSummaryLine()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            var code = HeadlessRun.Run(new AppOptions { Headless = true, Frames = 10, Scene = "ShowLicense", DataDir = dataDir });
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(previous);
        }
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        // The product may append fields of its own after the engine's.
        Assert.Matches(@"^frames=10 seconds=\d+\.\d{3} fps=\d+\.\d scene=ShowLicense( \S+=\S*)*$", last);
    }

    /// <summary>
    /// Throws on every update, so three frames give exactly the three failures that the message
    /// must count.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("the score went missing");
    }

    /// <summary>
    /// Both `ExitCode` calls write to the same `errors`. `StartsWith` therefore also proves that
    /// the first call, after three clean frames, wrote nothing.
    /// </summary>
    [Fact]
    public void OnlyAFaultOfTheAppsOwnCodeFailsTheRun_NamingTheFirst()
    {
        using var context = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, LogToConsole = false });
        context.RunFrames(3);
        var errors = new StringWriter();
        Assert.Equal(0, HeadlessRun.ExitCode(context, errors));
        new SceneObject("Score").AddComponent<Faulty>();
        context.RunFrames(3);
        Assert.Equal(1, HeadlessRun.ExitCode(context, errors));
        Assert.StartsWith("quillmere: the app itself failed 3 time(s); the first: Faulty.Update on 'Score': InvalidOperationException: the score went missing", errors.ToString());
    }

    /// <summary>
    /// The message lists the scenes that do exist, so a mistyped name can be corrected from the
    /// output alone.
    /// </summary>
    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, HeadlessRun.Run(new AppOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataDir = dataDir }));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("there is no scene named 'Nowhere' (scenes: ", errors.ToString());
        Assert.Contains("QuillmereAR, ", errors.ToString());
    }
}
