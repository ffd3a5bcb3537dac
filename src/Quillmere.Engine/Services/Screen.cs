namespace Quillmere.Engine;

/// <summary>The display: its size in pixels, its orientation and its sleep setting.</summary>
public static class Screen
{
    /// <summary>Display width in pixels.</summary>
    public static int Width => EngineContext.Current.Renderer.ScreenWidth;

    /// <summary>Display height in pixels.</summary>
    public static int Height => EngineContext.Current.Renderer.ScreenHeight;

    /// <summary>Portrait when taller than wide, else landscape.</summary>
    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>Whether the window covers the whole display.</summary>
    public static bool FullScreen => EngineContext.Current.Renderer.IsFullScreen;

    /// <summary>Switches between a window and the whole display.</summary>
    public static void ToggleFullScreen() => EngineContext.Current.Renderer.ToggleFullScreen();

    /// <summary>Seconds of inactivity before the screen sleeps, or a <see cref="Engine.SleepTimeout"/> value.</summary>
    public static int SleepTimeout
    {
        get => EngineContext.Current.SleepTimeoutSetting;
        set => EngineContext.Current.SleepTimeoutSetting = value;
    }
}
