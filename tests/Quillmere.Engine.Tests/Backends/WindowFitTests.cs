namespace Quillmere.Engine.Tests.Backends;

public sealed class WindowFitTests
{
    // A window larger than the screen hid the ground, the score and the option button beyond the screen's edges.
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 768, 1024, 720)]
    [InlineData(1080, 1920, 1080, 720)]
    [InlineData(0, 0, 1280, 720)]
    public void TheWindowIsNeverLargerThanTheMonitor(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), RaylibHost.FitToMonitor(1280, 720, monitorWidth, monitorHeight));
}
