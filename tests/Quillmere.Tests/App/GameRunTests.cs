using Quillmere.App;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Tests.App;

public sealed class GameRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-game-run-" + Guid.NewGuid().ToString("N"));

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
        return output.ToString().TrimEnd().Split('\n')[^1];
    }

    // The face camera adds its own fields after the game's.
    [Fact]
    public void TheAppStartsTheGameSceneAndWaitsForTheStartButton() =>
        Assert.Matches(@"^frames=60 \S+ \S+ scene=QuillmereAR state=Start score=0 jumps=0( \S+=\S*)*$", SummaryOf("--frames", "60"));

    [Fact]
    public void PressStartWithTheAutopilotFliesThroughGaps() =>
        Assert.Matches(@" scene=QuillmereAR state=Game score=[1-9]\d* jumps=[1-9]\d*$", SummaryOf("--frames", "900", "--press-start", "--auto-jump"));

    [Fact]
    public void TheAutopilotCanBeToldToCrash() =>
        Assert.Matches(@" state=Death score=2 jumps=\d+$", SummaryOf("--frames", "1500", "--press-start", "--auto-jump", "--crash-after", "2"));
}
