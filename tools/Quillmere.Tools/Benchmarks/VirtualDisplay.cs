using System.Diagnostics;

namespace Quillmere.Tools.Benchmarks;

/// <summary>The display windows open on in a bench: the session's own, else a virtual one (Xvfb) started for the bench.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, string description, Process? server)
    {
        Name = name;
        Description = description;
        this.server = server;
    }

    /// <summary>The X display's name (":3"), empty when there is none.</summary>
    public string Name { get; }

    /// <summary>Which display it is, or why there is none.</summary>
    public string Description { get; }

    /// <summary>Whether windows can open.</summary>
    public bool Available => Name.Length > 0;

    /// <summary>$DISPLAY, else a new Xvfb server (1280 x 720, 24 bits), else none.</summary>
    public static VirtualDisplay ForWindows()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own) return new(own, $"the display {own}", null);
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        Process? server;
        try
        {
            server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return new("", "no display and no Xvfb (Debian's xvfb package)", null);
        }
        if (server is null) return new("", "Xvfb could not be started", null);
        _ = server.StandardError.ReadToEndAsync();
        // Xvfb writes the number of the display it took once it accepts clients.
        var number = server.StandardOutput.ReadLine();
        if (number is null || !int.TryParse(number, out _))
        {
            server.Dispose();
            return new("", "Xvfb did not start", null);
        }
        return new(":" + number, $"a virtual display (Xvfb :{number})", server);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
