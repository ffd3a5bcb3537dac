/*
 * Runs the labelling tool end to end with the repository's model and cascade. One test compares
 * its output with the stored landmarks character by character, so a change in fitting, rounding or
 * layout shows up. The other checks that unusable input ends in an exception and leaves no output
 * file.
 */
using Quillmere.Tests.Fixtures;
using OpenCvSharp;
using Quillmere.Tests.Support;
using Quillmere.Tools.Data;
using Xunit;

namespace Quillmere.Tests.Tools.Data;

public sealed class LabelCommandTests
{
    private static string[] Args(string image, string output) =>
        ["--image", image, "--out", output, "--model", RepositoryData.Path("tracker_model.json"), "--cascade", RepositoryData.Path("haarcascade_frontalface_alt.xml")];

    // The shipped portrait's landmarks are made by this tool with the shipped model; a retrained model
    // needs them made again.
    [Fact]
    public void TheShippedPortraitLandmarksAreWhatTheToolMakes()
    {
        // The random name keeps parallel runs apart, and File.Delete does not throw if the tool
        // failed before writing the file.
        string output = Path.Combine(Path.GetTempPath(), $"label-{Guid.NewGuid():N}.pts");
        try
        {
            Assert.Equal(0, LabelCommand.Run(Args(RepositoryData.Path("astronaut.png"), output)));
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
            var missing = Assert.Throws<FileNotFoundException>(() => LabelCommand.Run(Args(Path.Combine(dir, "none.png"), output)));
            Assert.Contains("none.png", missing.Message);

            string blank = Path.Combine(dir, "blank.png");
            // A uniform grey picture is a valid image, so the failure must come from finding no
            // face and not from reading the file.
            using (var image = new Mat(240, 320, MatType.CV_8UC1, Scalar.All(128))) Cv2.ImWrite(blank, image);
            var faceless = Assert.Throws<InvalidOperationException>(() => LabelCommand.Run(Args(blank, output)));
            Assert.Contains("no face found in", faceless.Message);
            // Both failing runs were given the same output path, so this one check covers them
            // both.
            Assert.False(File.Exists(output));
        }
        finally { Directory.Delete(dir, true); }
    }
}
