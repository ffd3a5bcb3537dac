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
