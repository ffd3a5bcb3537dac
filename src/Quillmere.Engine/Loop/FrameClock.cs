namespace Quillmere.Engine;

/// <summary>Frame timing: the frame's duration, the fixed step, game time and the frame counter.</summary>
public sealed class FrameClock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; time beyond that is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>A frame counts as at most this long (a stalled window must not fling tweens and timers).</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private double accumulator;
    private float frameDelta;
    private float unscaledDelta;

    /// <summary>
    /// How fast game time runs against real time: 1 normally, 0 while the game is paused (no fixed steps, no
    /// physics, game time stands). Real time (<see cref="UnscaledSeconds"/>) runs on for menus and cameras.
    /// </summary>
    public float TimeScale
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    } = 1f;

    /// <summary>Seconds of game time since the first frame, at the start of the current frame.</summary>
    public double Seconds { get; private set; }

    /// <summary>Seconds of real time since the first frame, paused or not.</summary>
    public double UnscaledSeconds { get; private set; }

    /// <summary>The current frame's duration in game time; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : frameDelta;

    /// <summary>The current frame's duration in real time.</summary>
    public float UnscaledDeltaTime => unscaledDelta;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while fixed-step work runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float deltaTime)
    {
        unscaledDelta = Math.Clamp(deltaTime, 0f, MaxDeltaTime);
        frameDelta = unscaledDelta * TimeScale;
        UnscaledSeconds += unscaledDelta;
        Seconds += frameDelta;
        FrameCount++;
        accumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame owes, consuming their time.</summary>
    internal int TakeFixedSteps()
    {
        // The epsilon keeps steps whose time is due up to float rounding (three 1/150 s frames are one step).
        const double epsilon = 1e-7;
        var steps = (int)Math.Floor((accumulator + epsilon) / FixedStep);
        if (steps <= 0) return 0;
        if (steps > MaxFixedStepsPerFrame)
        {
            accumulator = 0;
            steps = MaxFixedStepsPerFrame;
        }
        else
        {
            accumulator = Math.Max(0, accumulator - steps * (double)FixedStep);
        }
        FixedStepCount += steps;
        return steps;
    }
}
