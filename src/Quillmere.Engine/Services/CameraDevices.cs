namespace Quillmere.Engine;

/// <summary>The list of camera devices the platform offers.</summary>
public static class CameraDevices
{
    /// <summary>The device names, as the engine's device lister reports them.</summary>
    public static IReadOnlyList<string> List() => EngineContext.Current.Options.CameraDeviceLister();

    /// <summary>The default lister: the video devices under /dev on Linux, none elsewhere.</summary>
    public static IReadOnlyList<string> ListVideoDevices()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/dev")) return [];
        try
        {
            var names = Directory.GetFiles("/dev", "video*");
            Array.Sort(names, StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
