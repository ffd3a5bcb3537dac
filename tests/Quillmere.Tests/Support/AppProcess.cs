using System.Diagnostics;

namespace Quillmere.Tests.Support;

/// <summary>The built app started as a process of its own, as a player's shell starts it.</summary>
public static class AppProcess
{
    /// <summary>
    /// Starts the app with <paramref name="args"/> through the shell, its standard output sent where
    /// <paramref name="stdout"/> says ("&gt;&amp;-" closes it; null: to this process), its interrupt, hang-up and
    /// termination signals at their default (a run started in the background inherits an ignored SIGINT, one under
    /// nohup an ignored SIGHUP, which it would rightly keep ignoring).
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? stdout = null)
    {
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = stdout is null,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var arg in new[] { "-c", $"exec env --default-signal=HUP,INT,TERM \"$0\" \"$@\" {stdout}", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Quillmere.App.dll") }.Concat(args))
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
