/*
 * Checks how the eval verb refuses input it cannot use: window lists it cannot parse, and a
 * damaged model, cascade or image. Each must end with exit code 2 and one error line naming the
 * culprit. The window cases run in process; the damaged files are tried in a process of their own
 * on a temporary folder with one good labelled face.
 */
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Tools.Evaluation;

[Collection(ProcessGlobals.Name)]
public sealed class EvalCommandTests
{
    /// <summary>
    /// The rows cover an empty list, an empty item between commas, a zero and a word in place of a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("21,,5")]
    [InlineData("0")]
    [InlineData("11,five")]
    public void MalformedTrackWindowsAreRefusedBeforeAnyWork(string windows)
    {
        // The image folder and the model do not exist either, so an error about --track-windows
        // shows that the windows are checked before those paths.
        var run = ToolRun.InProcess("eval", "--images", "/nonexistent", "--model", "/nonexistent.json", "--track-windows", windows);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--track-windows", line);
        Assert.Contains($"'{windows}'", line);
    }

    [Theory]
    [InlineData("truncated-model", "--model")]
    [InlineData("empty-model", "--model")]
    [InlineData("truncated-cascade", "--cascade")]
    [InlineData("unreadable-image", "--images")]
    public void ABrokenModelCascadeOrImageIsOneErrorLineWithExitCode2(string kind, string option)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"eval-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // A good labelled face is there in each case, so an empty folder cannot be the cause
            // of the error.
            File.Copy(RepositoryData.Path("astronaut.png"), Path.Combine(dir, "face.png"));
            File.Copy(RepositoryData.Path("astronaut.pts"), Path.Combine(dir, "face.pts"));
            string broken = BrokenFiles.Write(dir, kind);
            // An image among the labelled ones fails inside the parallel measurement.
            if (option == "--images") File.Copy(RepositoryData.Path("astronaut.pts"), Path.ChangeExtension(broken, ".pts"));
            var run = ToolRun.OwnProcess("eval", "--images", dir, "--motion-faces", "0",
                "--model", option == "--model" ? broken : RepositoryData.Path("tracker_model.json"),
                "--cascade", option == "--cascade" ? broken : RepositoryData.Path("haarcascade_frontalface_alt.xml"));
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.ErrorLines);
            Assert.StartsWith("error: ", line);
            Assert.Contains(broken, line);
            // The error must come instead of the results: no nme_mean may have been printed before
            // the failure.
            Assert.DoesNotContain("nme_mean", run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
