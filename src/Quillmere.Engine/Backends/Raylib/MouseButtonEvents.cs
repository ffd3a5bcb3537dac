using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// Counts the window's mouse button presses and releases as they arrive. raylib compares the button's state
/// once per frame, so a press released within the same frame (a touchpad tap, a quick click) never shows as
/// a press, and neither raylib 5.5 nor Raylib-cs offers a call that reports every button event. Its windowing
/// library (GLFW) is linked into it without being exported: the counter finds glfwSetMouseButtonCallback in the
/// library's symbol table and goes in front of raylib's own callback, which it still calls. Where that cannot be
/// done (a stripped or differently built library, no window), <see cref="Install()"/> says why and raylib's states serve.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int ButtonCount = 3;
    private const int Press = 1, Release = 0;

    private static readonly int[] presses = new int[ButtonCount], releases = new int[ButtonCount];
    private static delegate* unmanaged<nint, int, int, int, void> raylibCallback;

    /// <summary>Whether the counter is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counter in front of raylib's callback of the current window; false with the reason when it cannot.</summary>
    public static bool Install(out string problem) => Install(LoadedRaylibPath(), out problem);

    /// <summary>The same for the raylib library at <paramref name="path"/> (null: none is loaded).</summary>
    internal static bool Install(string? path, out string problem)
    {
        problem = "";
        if (Installed) return true;
        if (path is null)
        {
            problem = "the raylib library is not among the loaded files";
            return false;
        }
        try
        {
            var symbols = ElfSymbolTable.Find(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
            if (symbols.Count < 3)
            {
                problem = $"{path} does not list the window library's functions";
                return false;
            }
            var library = NativeLibrary.Load(path);
            var loadAddress = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
            var currentContext = (delegate* unmanaged<nint>)(loadAddress + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                (loadAddress + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = currentContext();
            if (window == 0)
            {
                problem = "no window is open";
                return false;
            }
            raylibCallback = setCallback(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The start-up line when the counter cannot be put in place: what is lost, why, and what serves instead.</summary>
    public static string Fallback(string problem) =>
        $"Quick clicks may be missed (a click released within one frame): {problem}; the window's button states serve instead.";

    /// <summary>Presses and releases of <paramref name="button"/> since the last call.</summary>
    public static (int Presses, int Releases) Take(int button)
    {
        var taken = (presses[button], releases[button]);
        presses[button] = releases[button] = 0;
        return taken;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < ButtonCount)
        {
            if (action == Press) presses[button]++;
            else if (action == Release) releases[button]++;
        }
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
    }

    private static string? LoadedRaylibPath()
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (var line in File.ReadLines(maps))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var file = line[at..];
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}
