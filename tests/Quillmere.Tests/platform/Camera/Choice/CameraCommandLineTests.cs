/*
 * Checks that CameraCommandLine.Parse takes the camera options out of the arguments and leaves the
 * others for the program. Parsing yields a line object with the choice, the flags, the remaining
 * arguments and an error text; ApplyToStartup then copies the result to the static CameraStartup.
 */
using Quillmere.Platform.Camera;
using Quillmere.Platform.Camera.Choice;
using Xunit;

namespace Quillmere.Tests.Platform.Camera.Choice;

public sealed class CameraCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test class after each test, so settings applied to the static
    /// CameraStartup do not leak into the next one.
    /// </summary>
    public void Dispose() => CameraStartup.Reset();

    [Fact]
    public void CameraOptionsAreTakenOutAndTheRestKeptInOrder()
    {
        // "demo" must go together with its option, while "60" must stay behind "--frames", whose
        // value the parser has to leave alone.
        var line = CameraCommandLine.Parse(["--headless", "--camera", "demo", "--frames", "60", "--demo-neutral", "--press-start"]);

        Assert.Equal("", line.Error);
        Assert.IsType<CameraChoice.Demo>(line.Choice);
        Assert.True(line.DemoNeutral);
        Assert.False(line.ListCameras);
        Assert.Equal(["--headless", "--frames", "60", "--press-start"], line.Remaining);

        line.ApplyToStartup();
        Assert.IsType<CameraChoice.Demo>(CameraStartup.Choice);
        // The neutral flag is inverted on its way to startup: DemoNeutral true becomes DemoRaises
        // false.
        Assert.False(CameraStartup.DemoRaises);
    }

    [Theory]
    [InlineData(new[] { "--camera=2" }, 2)]
    [InlineData(new[] { "--list-cameras", "--camera", "7" }, 7)]
    public void BothSpellingsOfTheValueAreRead(string[] args, int device)
    {
        var line = CameraCommandLine.Parse(args);
        Assert.Equal(device, Assert.IsType<CameraChoice.Device>(line.Choice).Index);
    }

    [Fact]
    public void WithoutCameraOptionsTheChoiceIsAuto()
    {
        var line = CameraCommandLine.Parse(["--headless"]);
        Assert.IsType<CameraChoice.Auto>(line.Choice);
        Assert.True(Assert.Single(line.Remaining) == "--headless");
    }

    [Theory]
    [InlineData(new[] { "--camera" }, "--camera needs a value")]
    [InlineData(new[] { "--camera", "/no/such/file.mp4" }, "\"/no/such/file.mp4\" is none of these")]
    public void BadValuesGiveAMessage(string[] args, string expected)
    {
        Assert.Contains(expected, CameraCommandLine.Parse(args).Error);
    }
}
