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

    /// <summary>Frames begun so far.</summary>
    public static int FrameCount => EngineContext.Current.Clock.FrameCount;
}
