using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillmere.App;

namespace Quillmere.Tests.App;

/// <summary>A headless run ended by a signal still prints its summary line, in a process of its own.</summary>
public sealed class TerminationTests : IDisposable
{
    private const int SIGINT = 2, SIGTERM = 15;

    private readonly string dataDir = Directory.CreateTempSubdirectory("quillmere-signal-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(SIGTERM, HeadlessRun.TerminatedExitCode)]
    [InlineData(SIGINT, 0)]
    public async Task ASignalEndsAHeadlessRunWithItsSummaryLine(int signal, int exitCode)
    {
        // Through env: a run started in the background inherits an ignored SIGINT, which it would keep ignoring.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var arg in new[] { "--default-signal=INT", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Quillmere.App.dll"), "--headless", "--scene", "ShowLicense", "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        try
        {
            // As soon as the start-up line is in the log, before the frames: a signal during start-up ends the run too.
            var log = Path.Combine(dataDir, "quillmere.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("settings and log in")) && waited.Elapsed < TimeSpan.FromSeconds(20))
                await Task.Delay(2);
            Assert.Equal(0, kill(app.Id, signal));
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "the run did not end");
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }

        Assert.Equal(exitCode, app.ExitCode);
        var last = (await output).TrimEnd().Split('\n')[^1];
        Assert.Matches(@"^frames=\d+ seconds=\d+\.\d{3} fps=\d+\.\d scene=ShowLicense", last);
        Assert.Equal("", await errors);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
