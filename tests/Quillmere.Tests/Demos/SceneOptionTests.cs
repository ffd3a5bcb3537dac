/*
 * Runs the app headless for five frames per scene, from parsed command-line arguments to exit
 * code, and checks the summary line and the log. Event subscriptions, singletons and the console
 * writer are process-wide, so they are cleared or restored around each run.
 */
using Quillmere.App;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Tests.Demos;

/// <summary>Every scene of the build list starts from the command line.</summary>
[Collection(ProcessGlobals.Name)]
public sealed class SceneOptionTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test, so the log read afterwards holds this run's lines only.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-scene-option-" + Guid.NewGuid().ToString("N"));

    public SceneOptionTests()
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

    [Theory]
    [InlineData("QuillmereAR")]
    [InlineData("Quillmere")]
    [InlineData("ShowLicense")]
    [InlineData("StillImageDemo")]
    [InlineData("LiveCameraDemo")]
    public void TheSceneOptionStartsTheNamedSceneWithoutErrors(string scene)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            var options = CommandLine.Parse(["--headless", "--frames", "5", "--scene", scene, "--camera", "demo", "--data-dir", dataDir]);
            Assert.Equal(0, HeadlessRun.Run(options));
        }
        finally
        {
            // Restored even when the run throws, or later tests would write into this buffer.
            Console.SetOut(previous);
        }
        // The summary is the last line printed; trimming first keeps the final line break from
        // yielding an empty one.
        Assert.Contains($" scene={scene}", output.ToString().TrimEnd().Split('\n')[^1]);
        var log = File.ReadAllText(Path.Combine(dataDir, "quillmere.log"));
        Assert.DoesNotContain("[error]", log);
    }
}
