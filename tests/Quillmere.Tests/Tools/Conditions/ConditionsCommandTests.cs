/*
 * Runs the conditions verb on a temporary folder that holds one labelled portrait. One test runs
 * the battery in a process of its own and reads the table row and the verdict from its output. The
 * others hand the verb something it cannot use and expect exit code 2 and a single error line that
 * names it.
 */
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Tools.Conditions;

/// <summary>The conditions battery as a verb: a table and a verdict, and one error line for what it cannot use.</summary>
[Collection(ProcessGlobals.Name)]
public sealed class ConditionsCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("conditions-").FullName;

    /// <summary>
    /// xunit makes a new instance for each test case, so each starts with a fresh folder and
    /// Dispose removes it afterwards. The image and its landmarks share a base name.
    /// </summary>
    public ConditionsCommandTests()
    {
        File.Copy(RepositoryData.Path("astronaut.png"), Path.Combine(dir, "face.png"));
        File.Copy(RepositoryData.Path("astronaut.pts"), Path.Combine(dir, "face.pts"));
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TheStillPortraitFiresEveryRaiseOnceAndTheVerdictSaysSo()
    {
        var run = ToolRun.OwnProcess("conditions", "--faces", dir, "--conditions", "clean", "--threads", "1",
            "--model", RepositoryData.Path("tracker_model.json"), "--cascade", RepositoryData.Path("haarcascade_frontalface_alt.xml"));
        // The tool's own output is the failure message, so a bad exit code explains itself.
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // The space after the name keeps a condition whose name merely begins with "clean" from
        // matching; the one after 5/5 below likewise rules out a longer number.
        var row = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("clean ", StringComparison.Ordinal));
        Assert.Contains("5/5 ", row);
        Assert.Contains("verdict: conditions: every target met (1 of 1)", run.Output);
    }

    [Theory]
    [InlineData("--conditions", "clean,nosuch", "no condition 'nosuch'")]
    [InlineData("--faces", "/nonexistent", "/nonexistent")]
    [InlineData("--count", "-1", "--count")]
    public void AnUnknownConditionOrAMissingFolderIsOneErrorLine(string option, string value, string named)
    {
        // When --faces is the option under test the good folder is left out, so the option is not
        // given twice.
        string[] faces = option == "--faces" ? [] : ["--faces", dir];
        var run = ToolRun.InProcess(["conditions", .. faces, option, value, "--model", RepositoryData.Path("tracker_model.json"),
            "--cascade", RepositoryData.Path("haarcascade_frontalface_alt.xml")]);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void AnUnreadableImageIsOneErrorLineNamingIt()
    {
        // The broken image gets valid landmarks under its own base name, so the image is the one
        // faulty input. The good portrait stays beside it, and the run must still end without a
        // verdict.
        string broken = BrokenFiles.Write(dir, "unreadable-image");
        File.Copy(RepositoryData.Path("astronaut.pts"), Path.ChangeExtension(broken, ".pts"));
        var run = ToolRun.OwnProcess("conditions", "--faces", dir, "--conditions", "clean", "--threads", "2",
            "--model", RepositoryData.Path("tracker_model.json"), "--cascade", RepositoryData.Path("haarcascade_frontalface_alt.xml"));
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(broken, line);
        Assert.DoesNotContain("verdict", run.Output);
    }
}
