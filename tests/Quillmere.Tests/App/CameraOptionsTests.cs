using Quillmere.App;
using Quillmere.Platform.Camera.Choice;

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

        var device = CommandLine.Parse(["--camera=2", "--list-cameras"]);
        Assert.Equal(2, Assert.IsType<CameraChoice.Device>(device.Camera).Index);
        Assert.True(device.ListCameras);

        Assert.IsType<CameraChoice.Auto>(CommandLine.Parse([]).Camera);
        Assert.Equal(3.0, CommandLine.Parse([]).DemoRaisePeriod);
        Assert.Equal(1.2, CommandLine.Parse(["--demo-period", "1.2"]).DemoRaisePeriod);
    }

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
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--camera", "/no/such/clip.mp4"]));
        Assert.Contains("auto, demo, a device number or an existing video file or image folder", e.Message);
    }

    [Fact]
    public void UsageShowsTheCameraOptions()
    {
        var usage = CommandLine.Usage();
        Assert.Contains("--camera auto|demo|N|FILE", usage);
        Assert.Contains("--list-cameras", usage);
    }
}
