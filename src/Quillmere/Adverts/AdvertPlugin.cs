namespace Quillmere.Adverts;

/// <summary>Holds the plug-in's shared instance; the desktop build has only the simulated service.</summary>
public static class AdvertPlugin
{
    private static IAdvertPlugin? shared;

    /// <summary>The shared plug-in, created on first use; tests may put their own in place.</summary>
    public static IAdvertPlugin Instance
    {
        get => shared ??= new SimulatedAdvertPlugin();
        set => shared = value;
    }
}
