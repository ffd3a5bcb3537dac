namespace Quillmere.DemoFace;

/// <summary>
/// Brow raises asked of the demo face while it plays (the game's pilot asks), each begun just after the face's
/// latest frame once the one before is over (so the next frame shows it rising), and shaped like the scheduled raises. The face reads it on its own clock;
/// the asker only sees whether a raise is still to come or under way.
/// </summary>
public sealed class RaiseRequests
{
    // Frames further apart than this are not one stream (a face stopped and started again).
    private const double FrameGapSeconds = 0.1;

    private bool pending;
    private double? start;
    private double? previousFrame;

    /// <summary>Whether a demo face is playing and reading the requests.</summary>
    public bool IsListening { get; internal set; }

    /// <summary>Raises asked for and taken (at most one waiting at a time).</summary>
    public int Requested { get; private set; }

    /// <summary>Raises the face has begun.</summary>
    public int Begun { get; private set; }

    /// <summary>The face's frames so far: the asker can tell from it when the face's next frame is due.</summary>
    public long FramesSeen { get; private set; }

    /// <summary>A raise is waiting for the next frame or under way on the latest one.</summary>
    public bool IsBusy => pending || start is not null;

    /// <summary>Asks for one raise; false (and nothing asked) while another is waiting or under way.</summary>
    public bool Request()
    {
        if (IsBusy) return false;
        pending = true;
        Requested++;
        return true;
    }

    /// <summary>How far the brows will be raised at <paramref name="t"/> if nothing more is asked (the raise under way goes on); changes nothing.</summary>
    public double ExpectedAt(double t) => start is { } begun ? DemoFaceSchedule.RaiseShape(t - begun) : 0;

    /// <summary>How far the brows are raised on the face's frame at <paramref name="t"/> seconds of its clock.</summary>
    public double AmountAt(double t)
    {
        FramesSeen++;
        // A restarted face begins its clock again; a raise from before the restart is over.
        if (start is { } s && (t - s >= DemoFaceSchedule.RaiseSeconds || t < s)) start = null;
        if (previousFrame is { } p && t < p) previousFrame = null;
        if (pending && start is null)
        {
            // Asked for between the previous frame and this one: the brows began to rise after the previous frame
            // (unless the face has just started).
            start = previousFrame is { } before && t - before < FrameGapSeconds ? before : t;
            pending = false;
            Begun++;
        }
        previousFrame = t;
        return start is { } begun ? DemoFaceSchedule.RaiseShape(t - begun) : 0;
    }
}
