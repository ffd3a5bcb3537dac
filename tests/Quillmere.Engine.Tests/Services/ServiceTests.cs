/*
 * Covers the smaller engine services: random ranges, platform and permissions, screen values and
 * the log file. The engine poses as Android so that the permission request takes the mobile path.
 * The static services are used without passing the engine, which must therefore be alive
 * throughout each test.
 */
namespace Quillmere.Engine.Tests.Services;

public sealed class ServiceTests : IDisposable
{
    private readonly TestEngine engine = new(RuntimePlatform.Android);

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(5f, 7f)]
    [InlineData(7f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(2.5f, 2.5f)]
    public void RangeStaysWithinBothBoundsInEitherOrder(float a, float b)
    {
        // Sorting the bounds here lets reversed arguments share one check. With both at 2.5 the
        // only allowed result is 2.5.
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        for (var i = 0; i < 2000; i++)
        {
            var v = Rng.Range(a, b);
            Assert.InRange(v, lo, hi);
        }
    }

    [Fact]
    public void RangeIsReproducibleFromItsSeed_AndReachesBothEnds()
    {
        var first = new SeededRandom(42);
        var second = new SeededRandom(42);
        // Exact equality is intended: equal seeds must give identical floats, not merely close
        // ones.
        for (var i = 0; i < 100; i++) Assert.Equal(first.Range(0f, 1f), second.Range(0f, 1f));

        // With the float range split into 2^24 + 1 steps, both ends turn up in a long enough run.
        var r = new SeededRandom(7);
        bool sawLow = false, sawHigh = false;
        // Each end is one step in 16,777,217, so 200 million draws would hit it about 12 times on
        // average. The loop stops once both are seen, and the fixed seed makes the outcome the
        // same on each run.
        for (var i = 0; i < 200_000_000 && !(sawLow && sawHigh); i++)
        {
            var v = r.Range(0f, 1f);
            sawLow |= v == 0f;
            sawHigh |= v == 1f;
        }
        Assert.True(sawLow && sawHigh);
    }

    [Fact]
    public void PosedPlatformIsReported_AndMobilePermissionIsAnsweredNextFrame()
    {
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.Camera));
        var request = Permission.RequestUserPermission(Permission.Camera);
        // Must be checked before Step, which is what answers the request.
        Assert.False(request.IsDone);
        engine.Context.Step();
        Assert.True(request.IsDone);
        Assert.True(request.Granted);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
    }

    [Fact]
    public void ScreenReportsTheHeadlessSizeAndOrientation_AndKeepsTheSleepSetting()
    {
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(720, Screen.Height);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void AnOversizedLogFileIsKeptAsideAndANewOneBegun()
    {
        var path = Path.Combine(engine.DataDir, "big.log");
        // One byte over the limit is the smallest size that must be moved aside.
        File.WriteAllBytes(path, new byte[EngineLog.MaxFileBytes + 1]);
        // The log is disposed before the files are inspected.
        using (var log = new EngineLog(console: false, path)) log.Info("fresh start");
        Assert.Equal(EngineLog.MaxFileBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Contains("fresh start", File.ReadAllText(path));
    }

    [Fact]
    public void LogLinesReachTheLogFileInTheDataFolder()
    {
        Log.Debug("camMatrix [640, 0, 320]");
        Log.Info("camera started 640x480");
        Log.Warning("no webcam; the demo face plays");
        Log.Error("camera failed");
        // The engine is still running, so lines must reach the file without waiting for disposal.
        // TestEngine leaves LogFileName at its default, which a fresh EngineOptions supplies.
        var text = File.ReadAllText(Path.Combine(engine.DataDir, new EngineOptions().LogFileName));
        // The file takes every level, diagnostics included, whatever the console shows.
        Assert.Contains("[debug] camMatrix [640, 0, 320]", text);
        Assert.Contains("[info] camera started 640x480", text);
        Assert.Contains("[warning] no webcam; the demo face plays", text);
        Assert.Contains("[error] camera failed", text);
    }
}
