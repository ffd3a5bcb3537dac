/*
 * Checks how the command line reads the camera and demo options, and that unusable values are
 * refused during parsing with a message saying what was expected. Every test calls
 * CommandLine.Parse or Help directly and opens no camera. The demo face test builds its files step
 * by step, so each parse gets one check further than the one before.
 */
using Quillmere.App;
using Quillmere.Cameras.Choice;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Tests.App;

public sealed class CameraOptionsTests
{
    [Fact]
    public void TheCameraOptionsAreRead()
    {
        var o = CommandLine.Parse(["--headless", "--camera", "demo", "--demo-neutral"]);
        Assert.IsType<CameraChoice.Demo>(o.Camera);
        Assert.True(o.DemoNeutral);
        Assert.False(o.ListCameras);

        // The value may follow an equals sign as well, and a bare number selects a device by its
        // index.
        var device = CommandLine.Parse(["--camera=2", "--list-cameras"]);
        Assert.Equal(2, Assert.IsType<CameraChoice.Device>(device.Camera).Index);
        Assert.True(device.ListCameras);

        Assert.IsType<CameraChoice.Auto>(CommandLine.Parse([]).Camera);
        Assert.Equal(3.0, CommandLine.Parse([]).DemoRaisePeriod);
        var period = CommandLine.Parse(["--demo-period", "1.2"]);
        Assert.Equal(1.2, period.DemoRaisePeriod);
        // Tells a period that was typed from the default of 3.0, which the value alone couldn't
        // show.
        Assert.True(period.DemoRaisePeriodGiven);
    }

    [Fact]
    public void ADemoFaceNeedsAnImageAndLandmarksItCanShow_SaidBeforeTheRun()
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-demo-face-").FullName;
        try
        {
            var image = Path.Combine(folder, "face.png");
            var landmarks = Path.Combine(folder, "face.pts");
            // Parses the same arguments each time; only the files in the folder change between
            // calls.
            string Refusal() => Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--demo-face", image])).Message;

            Assert.Contains("no image at", Refusal());
            // One byte is enough for the image to exist. The next complaint is about the
            // landmarks, which shows that they are checked before the picture is decoded.
            File.WriteAllBytes(image, [0]);
            Assert.Contains("face.pts", Refusal());
            File.WriteAllText(landmarks, "");
            // The doubled braces are escapes of the interpolated string; the message has single
            // ones.
            Assert.Equal($"--demo-face: {landmarks}: no point block between '{{' and '}}'", Refusal());
            // With good landmarks in place, the one-byte image becomes the next fault.
            File.Copy(RepositoryData.Path("astronaut.pts"), landmarks, overwrite: true);
            Assert.Equal($"--demo-face: The demo face image cannot be used: '{image}' is not a picture OpenCV can decode.", Refusal());
            File.Copy(RepositoryData.Path("astronaut.png"), image, overwrite: true);
            // The landmarks path is never given; it is derived from the image's name, face.png to
            // face.pts.
            Assert.Equal((image, landmarks), CommandLine.Parse(["--demo-face", image]).DemoFace);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// One value lies below the range, one is negative and one is no number, yet all three get the
    /// message that states the range.
    /// </summary>
    [Theory]
    [InlineData("0.5")]
    [InlineData("-3")]
    [InlineData("often")]
    public void ADemoPeriodTooShortForABlinkIsRefused(string value)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--demo-period", value]));
        Assert.Contains("from 1 to 600", e.Message);
    }

    [Fact]
    public void AnUnusableCameraIsRefusedWithWhatWasExpected()
    {
        // The text is neither a keyword nor a number and names no existing file, so the refusal
        // lists all accepted forms.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--camera", "/no/such/clip.mp4"]));
        Assert.Equal("--camera needs auto, demo, a device number or an existing video file or image folder, got '/no/such/clip.mp4'", e.Message);
    }

    [Fact]
    public void UsageShowsTheCameraOptions()
    {
        var usage = CommandLine.Help();
        Assert.Contains("--camera <auto|demo|N|FILE>", usage);
        Assert.Contains("[default: auto]", usage);
        Assert.Contains("--list-cameras", usage);
    }
}
