using System.Reflection;
using System.Runtime.InteropServices;
using OpenCvSharp;
using OpenCvSharp.Internal;
using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>The menu's line naming the libraries under the app: the OpenCV binding, the window library, the platform and runtime.</summary>
public static class VersionLine
{
    /// <summary>
    /// "OpenCvSharpExtern 4.13.0 (4.13.0) / raylib 5.5 / Linux .NET 10.0.0" in the running app's
    /// figures, with <paramref name="platform"/> named as people know it.
    /// </summary>
    public static string Compose(RuntimePlatform platform) =>
        $"{NativeMethods.DllExtern} {BindingVersion()} ({Cv2.GetVersionString()})" +
        $" / raylib {Raylib_cs.Raylib.RAYLIB_VERSION}" +
        $" / {PlatformName(platform)} {RuntimeInformation.FrameworkDescription}";

    /// <summary>The everyday name of a platform.</summary>
    public static string PlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.LinuxPlayer => "Linux",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "macOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhone => "iOS",
        _ => platform.ToString(),
    };

    // The assembly version stays at 4.0.0.0 across releases; the package's version is the informational one.
    private static string BindingVersion()
    {
        var informational = typeof(Cv2).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(Cv2).Assembly.GetName().Version?.ToString() ?? "unknown";
        var build = informational.IndexOf('+');
        return build < 0 ? informational : informational[..build];
    }
}
