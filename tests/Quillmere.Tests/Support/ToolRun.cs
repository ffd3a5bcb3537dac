using System.Diagnostics;
using Quillmere.Tools;

namespace Quillmere.Tests.Support;

/// <summary>What one run of quillmere-tools gave: its exit code and what it wrote.</summary>
public sealed record ToolRun(int ExitCode, string Output, string Error)
{
    /// <summary>The lines written to standard error.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Parses and runs in this process; only help and the tool's own error line are captured.</summary>
    public static ToolRun InProcess(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return new ToolRun(code, output.ToString(), error.ToString());
    }

    /// <summary>Runs the built tool as a process of its own, so everything it prints is seen.</summary>
    public static ToolRun OwnProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "quillmere-tools"), args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "quillmere-tools did not finish");
        return new ToolRun(process.ExitCode, output.Result, error.Result);
    }
}
