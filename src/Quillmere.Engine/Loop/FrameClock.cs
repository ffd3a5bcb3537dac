namespace Quillmere.Engine;

/// <summary>Frame timing: the frame's duration, the fixed step, game time and the frame counter.</summary>
public sealed class FrameClock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; time beyond that is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private double accumulator;
    private float frameDelta;

    /// <summary>Seconds since the first frame, at the start of the current frame.</summary>
    public double Seconds { get; private set; }

    /// <summary>The current frame's duration; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : frameDelta;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while fixed-step work runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float deltaTime)
    {
        frameDelta = Math.Max(0f, deltaTime);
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
