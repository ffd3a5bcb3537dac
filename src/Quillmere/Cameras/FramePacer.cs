namespace Quillmere.Cameras;

/// <summary>Turns the frame clock into "a new camera frame is due" at a fixed camera rate.</summary>
public sealed class FramePacer
{
    private readonly double fps;
    private long lastIndex = -1;

    /// <summary>A pacer for <paramref name="fps"/> frames per second (at least 1).</summary>
    public FramePacer(double fps)
    {
        this.fps = double.IsFinite(fps) && fps >= 1 ? fps : 30;
    }

    /// <summary>Whether a new frame is due at <paramref name="elapsedSeconds"/>; each frame slot is due once.</summary>
    public bool IsDue(double elapsedSeconds)
    {
        // The small bias keeps 1/60 steps from landing just below a slot boundary.
        var index = (long)Math.Floor(elapsedSeconds * fps + 1e-6);
        if (index <= lastIndex) return false;
        lastIndex = index;
        SlotSeconds = index / fps;
        return true;
    }

    /// <summary>The start of the slot last found due, in seconds: the frame's own timestamp.</summary>
    public double SlotSeconds { get; private set; }

    /// <summary>The start of the slot after the one last found due: the next frame's timestamp when no slot is skipped.</summary>
    public double NextSlotSeconds => (lastIndex + 1) / fps;

    /// <summary>Forgets the slots already given out (after a restart).</summary>
    public void Reset() => lastIndex = -1;
}
