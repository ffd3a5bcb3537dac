namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="FrameClock"/>.</summary>
public static class Time
{
    /// <summary>The current frame's duration in seconds (the fixed step inside fixed-step work).</summary>
    public static float DeltaTime => EngineContext.Current.Clock.DeltaTime;

    /// <summary>The fixed physics step, 0.02 s.</summary>
    public static float FixedDeltaTime => FrameClock.FixedStep;

    /// <summary>Seconds of game time since the first frame.</summary>
    public static float Seconds => (float)EngineContext.Current.Clock.Seconds;

    /// <summary>Seconds of real time since the first frame, which run on while the game is paused.</summary>
    public static double UnscaledSeconds => EngineContext.Current.Clock.UnscaledSeconds;

    /// <summary>The current frame's duration in real time, which runs on while the game is paused.</summary>
    public static float UnscaledDeltaTime => EngineContext.Current.Clock.UnscaledDeltaTime;

    /// <summary>How fast game time runs: 1 normally, 0 to pause the game (fixed steps and physics stop).</summary>
    public static float TimeScale
    {
        get => EngineContext.Current.Clock.TimeScale;
        set => EngineContext.Current.Clock.TimeScale = value;
    }

    /// <summary>True while game time stands still.</summary>
    public static bool IsPaused => EngineContext.Current.Clock.TimeScale == 0f;

    /// <summary>Frames begun so far.</summary>
    public static int FrameCount => EngineContext.Current.Clock.FrameCount;
}
