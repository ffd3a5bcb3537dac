/*
 * Follows the label verb from the image it is given to the .pts file it writes. The shipped
 * portrait must give the stored landmarks exactly; a missing image, one without a face, or a
 * damaged model or cascade must end with exit code 2, one error line and no file. Args builds each
 * command line, and the damaged inputs are run in a separate process. The tests write under unique
 * names in the temp folder and clean up in a finally block.
 */
using OpenCvSharp;
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Tools.Data;

[Collection(ProcessGlobals.Name)]
public sealed class LabelCommandTests
{
    /// <summary>
    /// A null model or cascade means the one from the repository data, so a test names just the
    /// input it replaces.
    /// </summary>
    private static string[] Args(string image, string output, string? model = null, string? cascade = null) =>
        ["label", "--image", image, "--out", output, "--model", model ?? RepositoryData.Path("tracker_model.json"),
         "--cascade", cascade ?? RepositoryData.Path("haarcascade_frontalface_alt.xml")];

    // The shipped portrait's landmarks are made by this tool with the shipped model; a retrained model
    // needs them made again.
    [Fact]
    public void TheShippedPortraitLandmarksAreWhatTheToolMakes()
    {
        // File.Delete accepts a file that does not exist, so if the tool writes nothing the
        // clean-up does not hide the failed assertion.
        string output = Path.Combine(Path.GetTempPath(), $"label-{Guid.NewGuid():N}.pts");
        try
        {
            Assert.Equal(0, ToolRun.InProcess(Args(RepositoryData.Path("astronaut.png"), output)).ExitCode);
            // The files are compared as text, so a change in number format or line layout fails as
            // surely as a moved point.
            Assert.Equal(File.ReadAllText(RepositoryData.Path("astronaut.pts")), File.ReadAllText(output));
        }
        finally { File.Delete(output); }
    }

    [Fact]
    public void AMissingImageOrAFacelessOneIsNamedAndNothingIsWritten()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"label-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string output = Path.Combine(dir, "out.pts");
            var missing = ToolRun.InProcess(Args(Path.Combine(dir, "none.png"), output));
            Assert.Equal(2, missing.ExitCode);
            Assert.Contains("image not found: ", Assert.Single(missing.ErrorLines));

            string blank = Path.Combine(dir, "blank.png");
            // An even grey has no light and dark areas for the cascade to take for a face, yet the
            // file is a valid image, so the run gets past loading.
            using (var image = new Mat(240, 320, MatType.CV_8UC1, Scalar.All(128))) Cv2.ImWrite(blank, image);
            var faceless = ToolRun.InProcess(Args(blank, output));
            Assert.Equal(2, faceless.ExitCode);
            Assert.Contains("no face found in", Assert.Single(faceless.ErrorLines));
            // Both runs were given the same output path, so this one check covers the two of them.
            Assert.False(File.Exists(output));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Seen from outside: nothing else on standard error, and no .pts, least of all one with infinite points.
    [Theory]
    [InlineData("truncated-model")]
    [InlineData("empty-model")]
    [InlineData("huge-offset-model")]
    [InlineData("truncated-cascade")]
    public void ABrokenModelOrCascadeIsOneErrorLineWithExitCode2AndNothingIsWritten(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"label-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string output = Path.Combine(dir, "out.pts");
            string broken = BrokenFiles.Write(dir, kind);
            // The end of the kind's name decides which option gets the damaged file; the other
            // keeps its good file, so a single input is at fault.
            var run = ToolRun.OwnProcess(kind.EndsWith("cascade", StringComparison.Ordinal)
                ? Args(RepositoryData.Path("astronaut.png"), output, cascade: broken)
                : Args(RepositoryData.Path("astronaut.png"), output, model: broken));
            Assert.Equal(2, run.ExitCode);
            Assert.StartsWith("error: ", Assert.Single(run.ErrorLines));
            Assert.Equal("", run.Output);
            Assert.False(File.Exists(output));
        }
        finally { Directory.Delete(dir, true); }
    }
}
