using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.Face.Landmarks;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.DemoFace;

/// <summary>
/// The built-in demo face: the shipped portrait in a 640 × 480 frame with slight head motion, sensor
/// noise, a scripted brow raise every few seconds and an occasional blink, all driven by the frame clock
/// (deterministic for a seed). The warped expressions are made once at start; a frame is one affine
/// resampling plus the noise. As a webcam's frames are made on its capture thread, each frame is made on a
/// pool thread between camera frames (from the first frame that asks for none after the one before), for
/// the next slot and the expression then expected; the main thread only copies it out, and makes the frame
/// itself when there was no such frame or the guess was wrong (a raise asked for meanwhile, a slot
/// skipped). Either way a frame's pixels are the same.
/// </summary>
public sealed class DemoFaceFrameProducer : IFrameProducer
{
    /// <summary>How far a full raise lifts the brows, as a fraction of the eye-to-brow distance.</summary>
    public const double RaiseFraction = 0.6;

    /// <summary>Size of the frames.</summary>
    public static readonly Size FrameSize = new(640, 480);

    // The face spans this many picture pixels (jaw end to jaw end), as at arm's length from a webcam.
    private const double FaceWidthPixels = 186;
    private const int RaiseSteps = 8;
    private const int BlinkSteps = 4;

    private readonly string imagePath;
    private readonly string landmarksPath;
    private readonly int seed;
    private readonly FramePacer pacer;
    private readonly RaiseRequests? requests;
    private readonly Mat[] raised = new Mat[RaiseSteps + 1];
    private readonly Mat[] blinked = new Mat[BlinkSteps + 1];
    private readonly Point2d[][] raisedLabels = new Point2d[RaiseSteps + 1][];
    private readonly Point2d[][] blinkedLabels = new Point2d[BlinkSteps + 1][];
    private readonly Mat aheadFrame = new();
    private SensorNoise? noise;
    private Task? ahead;
    private double aheadSeconds;
    private Mat? aheadSource;
    private NoiseWindow aheadNoise;
    private bool aheadPending;
    private Point2d[] aheadLabels = [];
    private Point2d faceCentre;
    private double magnification;
    private bool prepared;

    /// <summary>
    /// The demo face from the portrait files, on <paramref name="schedule"/>, noise seeded by <paramref name="seed"/>;
    /// with <paramref name="requests"/> it also raises its brows whenever asked.
    /// </summary>
    public DemoFaceFrameProducer(string imagePath, string landmarksPath, DemoFaceSchedule schedule, FrameRequest request, int seed = 1,
        RaiseRequests? requests = null)
    {
        this.imagePath = imagePath;
        this.landmarksPath = landmarksPath;
        this.seed = seed;
        this.requests = requests;
        Schedule = schedule;
        pacer = new FramePacer(request.Fps);
    }

    /// <summary>When the face raises its brows and blinks.</summary>
    public DemoFaceSchedule Schedule { get; }

    /// <summary>Frame-clock time of the latest frame.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The 68 true landmarks (iBUG layout) of the latest frame, in frame pixels.</summary>
    public Point2d[] CurrentLabels { get; private set; } = [];

    /// <inheritdoc />
    public string Description => "built-in demo face";

    /// <inheritdoc />
    public bool IsFrontFacing => true;

    /// <inheritdoc />
    public FrameProducerState State { get; private set; } = FrameProducerState.Idle;

    /// <inheritdoc />
    public ErrorCode Error { get; private set; }

    /// <inheritdoc />
    public string ErrorMessage { get; private set; } = "";

    /// <inheritdoc />
    public void Start()
    {
        if (!prepared && !TryPrepare()) return;
        pacer.Reset();
        State = FrameProducerState.Running;
        if (requests is not null) requests.IsListening = true;
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (State == FrameProducerState.Running) State = FrameProducerState.Idle;
        if (requests is not null) requests.IsListening = false;
    }

    /// <inheritdoc />
    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        if (State != FrameProducerState.Running) return false;
        if (!pacer.IsDue(elapsedSeconds))
        {
            // Asked between camera frames, once the frame step that used the latest is over: the next is made meanwhile.
            if (!aheadPending) RenderAhead();
            return false;
        }
        var t = pacer.SlotSeconds;
        var (source, labels) = Expression(t);
        // The frame made ahead took the next noise draw, so the frames draw in the same order either way.
        var drawn = aheadPending ? aheadNoise : noise!.Draw(FrameSize);
        ahead?.GetAwaiter().GetResult();
        if (aheadPending && aheadSeconds == t && ReferenceEquals(aheadSource, source))
        {
            aheadFrame.CopyTo(destination);
            CurrentLabels = aheadLabels;
        }
        else
        {
            CurrentLabels = Render(source, labels, t, drawn, destination);
        }
        aheadPending = false;
        LastFrameSeconds = t;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        // Waits without rethrowing: a failed frame ahead is no frame anyone takes.
        if (ahead is not null) Task.WaitAny(ahead);
        aheadFrame.Dispose();
        foreach (var m in raised) m?.Dispose();
        foreach (var m in blinked) m?.Dispose();
        noise?.Dispose();
    }

    private bool TryPrepare()
    {
        try
        {
            using var portrait = DemoFacePortrait.Load(imagePath, landmarksPath);
            var labels = portrait.Labels;
            faceCentre = new Point2d(labels.Average(p => p.X), labels.Average(p => p.Y));
            var jaw = labels[16] - labels[0];
            magnification = FaceWidthPixels / Math.Max(1, Math.Sqrt(jaw.X * jaw.X + jaw.Y * jaw.Y));
            for (var k = 0; k <= RaiseSteps; k++)
            {
                raisedLabels[k] = FaceWarps.RaisedBrowLabels(labels, RaiseFraction * k / RaiseSteps);
                raised[k] = k == 0 ? portrait.Rgba.Clone() : FaceWarps.WarpLabels(portrait.Rgba, labels, raisedLabels[k]);
            }
            for (var k = 0; k <= BlinkSteps; k++)
            {
                blinkedLabels[k] = FaceWarps.ClosedEyelidLabels(labels, (double)k / BlinkSteps);
                blinked[k] = k == 0 ? portrait.Rgba.Clone() : FaceWarps.WarpLabels(portrait.Rgba, labels, blinkedLabels[k]);
            }
            noise = new SensorNoise(FrameSize, SensorNoise.Sigma, seed);
            prepared = true;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OpenCVException or ArgumentException)
        {
            Error = ErrorCode.CAMERA_DEVICE_NOT_EXIST;
            ErrorMessage = $"The built-in demo face cannot be made: {e.Message}";
            State = FrameProducerState.Failed;
            return false;
        }
    }

    private void RenderAhead()
    {
        var next = pacer.NextSlotSeconds;
        var (source, labels) = Variant(requests?.ExpectedAt(next) ?? 0, next);
        var drawn = noise!.Draw(FrameSize);
        (aheadSeconds, aheadSource, aheadNoise, aheadPending) = (next, source, drawn, true);
        ahead = Task.Run(() => aheadLabels = Render(source, labels, next, drawn, aheadFrame));
    }

    // Reads only what stays fixed once prepared, so it runs on any thread.
    private Point2d[] Render(Mat source, Point2d[] labels, double t, NoiseWindow drawn, Mat into)
    {
        using var placement = Placement(t);
        Cv2.WarpAffine(source, into, placement, FrameSize, InterpolationFlags.Linear, BorderTypes.Replicate);
        noise!.Apply(into, drawn);
        return Transform(labels, placement);
    }

    private (Mat Image, Point2d[] Labels) Expression(double t) => Variant(requests?.AmountAt(t) ?? 0, t);

    // Raises and blinks never overlap on the schedule, so one warped variant per frame suffices; a raise asked
    // for comes when asked and goes before a blink.
    private (Mat Image, Point2d[] Labels) Variant(double asked, double t)
    {
        var blink = (int)Math.Round(Schedule.BlinkAmount(t) * BlinkSteps);
        if (asked == 0 && blink > 0) return (blinked[blink], blinkedLabels[blink]);
        var raise = (int)Math.Round(Math.Max(asked, Schedule.RaiseAmount(t)) * RaiseSteps);
        return (raised[raise], raisedLabels[raise]);
    }

    // Portrait to frame: magnified about the face centre, which sits at the frame centre plus the head motion.
    private Mat Placement(double t)
    {
        var (dx, dy, angle) = HeadMotion.At(t);
        var m = Cv2.GetRotationMatrix2D(new Point2f((float)faceCentre.X, (float)faceCentre.Y), angle, magnification);
        m.Set(0, 2, m.At<double>(0, 2) + FrameSize.Width / 2.0 - faceCentre.X + dx);
        m.Set(1, 2, m.At<double>(1, 2) + FrameSize.Height / 2.0 - faceCentre.Y + dy);
        return m;
    }

    private static Point2d[] Transform(Point2d[] points, Mat m)
    {
        double a = m.At<double>(0, 0), b = m.At<double>(0, 1), c = m.At<double>(0, 2);
        double d = m.At<double>(1, 0), e = m.At<double>(1, 1), f = m.At<double>(1, 2);
        return points.Select(p => new Point2d(a * p.X + b * p.Y + c, d * p.X + e * p.Y + f)).ToArray();
    }
}
