using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.App;

/// <summary>A headless run ended by a signal still prints its summary line, in a process of its own.</summary>
public sealed class TerminationTests : IDisposable
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    private readonly string dataDir = Directory.CreateTempSubdirectory("quillmere-signal-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(SIGTERM, 143)]
    [InlineData(SIGINT, 130)]
    [InlineData(SIGHUP, 129)]
    public async Task ASignalEndsAHeadlessRunWithItsSummaryLine_AndAnExitCodeNamingIt(int signal, int exitCode)
    {
        using var app = AppProcess.Start(["--headless", "--scene", "ShowLicense", "--data-dir", dataDir]);
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // As soon as the log is begun, before the scene is built: a signal during start-up ends the run too.
            var log = Path.Combine(dataDir, "quillmere.log");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(log) && waited.Elapsed < TimeSpan.FromSeconds(20))
                await Task.Delay(1);
            Assert.Equal(0, kill(app.Id, signal));
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "the run did not end");
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }

        Assert.Equal(exitCode, app.ExitCode);
        var last = (await output).TrimEnd().Split('\n')[^1];
        // Signalled before the first frame, the run is still in the scene it began with.
        Assert.Matches(@"^frames=\d+ seconds=\d+\.\d{3} fps=\d+\.\d scene=\S+ ", last);
        Assert.Equal("", await errors);
    }

    [Theory]
    [InlineData(">&-", "standard output was closed when the app started")]
    [InlineData(">/dev/full", "standard output failed: No space left on device")]
    [InlineData(null, "standard output failed: Broken pipe")]
    public async Task AConsoleThatTakesNoMoreNeverEndsTheRun_TheSummaryGoesToTheLog(string? stdout, string cause)
    {
        using var app = AppProcess.Start(["--headless", "--frames", "30", "--scene", "ShowLicense", "--data-dir", dataDir], stdout);
        // A reader that is gone: every write to the pipe fails.
        if (stdout is null) app.StandardOutput.Close();
        var errors = app.StandardError.ReadToEndAsync();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "the run did not end");

        Assert.Equal(74, app.ExitCode);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches($@"^\[warning\] The summary line, since {cause}: frames=30 seconds=\S+ fps=\S+ scene=ShowLicense", line);
        Assert.Contains(line["[warning] ".Length..], File.ReadAllText(Path.Combine(dataDir, "quillmere.log")));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
