using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// The behaviour of a camera frame source without the engine: opens a producer, waits for its first
/// frame, makes newly arrived frames current once per frame, and raises the start-up, release and error
/// events. Everything here runs on the caller's (main) thread; <see cref="Advance"/> is called once or
/// more per frame and acts once per frame number.
/// </summary>
public sealed class FrameSourceController : IDisposable
{
    /// <summary>How long a producer may take to deliver its first frame, or stay silent while playing.</summary>
    public const double TimeoutSeconds = 3.0;

    private readonly IFrameProducerFactory factory;
    private IFrameProducer? producer;
    private Mat? current;
    private bool initialized;
    private bool playing;
    private bool stopped;
    private bool didUpdate;
    private bool stallReported;
    private ErrorCode? pendingError;
    private long lastAdvancedFrame = long.MinValue;
    private double? startedAt;
    private double lastFrameAt;
    private double lastTime;

    /// <summary>A source that opens what <paramref name="factory"/> makes.</summary>
    public FrameSourceController(IFrameProducerFactory factory)
    {
        this.factory = factory;
    }

    /// <summary>Raised when a camera has started and its first frame is current.</summary>
    public event Action? Initialized;

    /// <summary>Raised when a started camera was released.</summary>
    public event Action? Disposed;

    /// <summary>Raised when the camera cannot be opened, delivers nothing in time, or is lost.</summary>
    public event Action<ErrorCode>? ErrorOccurred;

    /// <summary>Requested frame width in pixels.</summary>
    public int RequestedWidth { get; set; } = FrameRequest.Default.Width;

    /// <summary>Requested frame height in pixels.</summary>
    public int RequestedHeight { get; set; } = FrameRequest.Default.Height;

    /// <summary>Requested frame rate.</summary>
    public float RequestedFPS { get; set; } = FrameRequest.Default.Fps;

    /// <summary>Avoids the dark-picture issue of some Android front cameras; no effect on the desktop.</summary>
    public bool AvoidAndroidFrontCameraLowLightIssue { get; set; }

    /// <summary>Whether the front-facing camera is wanted; changing it while a camera is open reopens the other one.</summary>
    public bool RequestedIsFrontFacing
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (producer is null && !initialized) return;
            Initialize();
        }
    } = FrameRequest.Default.FrontFacing;

    /// <summary>The sentence behind the latest error event.</summary>
    public string LastErrorMessage { get; private set; } = "";

    /// <summary>Whether the started camera is the built-in demo face.</summary>
    public bool PlaysDemoFace => initialized && producer is DemoFace.DemoFaceFrameProducer;

    /// <summary>The recorded clip that plays, or null.</summary>
    public Recording.RecordedClipFrameProducer? ReplayedClip => initialized ? producer as Recording.RecordedClipFrameProducer : null;

    /// <summary>Description of the producer in use, or empty.</summary>
    public string CurrentDescription => producer?.Description ?? "";

    /// <summary>Opens the camera (releasing one already open); the outcome comes later as an event.</summary>
    public void Initialize()
    {
        Release();
        stopped = false;
        startedAt = null;
        try
        {
            producer = factory.Create(new FrameRequest(RequestedWidth, RequestedHeight, RequestedFPS, RequestedIsFrontFacing));
            producer.Start();
        }
        catch (Exception e) when (e is OpenCVException or IOException or InvalidOperationException or ArgumentException)
        {
            DropProducer();
            // Reported at the next frame, as every other outcome of opening.
            LastErrorMessage = e.Message;
            pendingError = ErrorCode.UNKNOWN;
        }
    }

    /// <summary>Whether a started camera is delivering frames (not paused, stopped or lost).</summary>
    public bool IsPlaying() => initialized && playing;

    /// <summary>Whether a camera has started and a current frame exists.</summary>
    public bool IsInitialized() => initialized;

    /// <summary>True exactly in the frames in which a new camera frame became current.</summary>
    public bool DidUpdateThisFrame() => didUpdate;

    /// <summary>The time of the latest frame taken: its own, where the producer knows it, else when it arrived.</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>The current frame: RGBA, CV_8UC4, of constant size, owned by this source.</summary>
    public Mat GetMat()
    {
        if (!initialized || current is null)
            throw new InvalidOperationException("There is no camera frame: the camera has not started.");
        return current;
    }

    /// <summary>Whether the camera in use faces the player.</summary>
    public bool IsFrontFacing() => producer?.IsFrontFacing ?? RequestedIsFrontFacing;

    /// <summary>Resumes after a pause, or reopens the device after a stop or a loss.</summary>
    public void Play()
    {
        if (producer is null) return;
        if (stopped || producer.State != FrameProducerState.Running) producer.Start();
        stopped = false;
        playing = true;
        stallReported = false;
        lastFrameAt = CurrentElapsed();
    }

    /// <summary>Keeps the camera open but makes no new frame current.</summary>
    public void Pause() => playing = false;

    /// <summary>Whether the started camera was stopped (not merely paused) and not played since.</summary>
    public bool IsStopped => initialized && stopped;

    /// <summary>Stops the camera device; the last frame stays current.</summary>
    public void Stop()
    {
        playing = false;
        if (producer is null || stopped) return;
        stopped = true;
        producer.Stop();
    }

    /// <summary>Takes this frame's new camera frame, if any, and raises due events. Acts once per frame number.</summary>
    public void Advance(long frameNumber, double timeSeconds)
    {
        if (frameNumber == lastAdvancedFrame) return;
        lastAdvancedFrame = frameNumber;
        didUpdate = false;
        lastTime = timeSeconds;

        if (pendingError is { } code)
        {
            pendingError = null;
            ErrorOccurred?.Invoke(code);
        }
        if (producer is null) return;

        startedAt ??= timeSeconds;
        var elapsed = timeSeconds - startedAt.Value;
        if (!initialized)
        {
            AwaitFirstFrame(producer, elapsed);
            return;
        }
        if (!playing) return;
        if (producer.State == FrameProducerState.Failed)
        {
            ReportLoss(producer);
            return;
        }
        if (producer.TryTakeFrame(current!, elapsed))
        {
            didUpdate = true;
            lastFrameAt = elapsed;
            FrameSeconds = producer.FrameSeconds ?? elapsed;
            stallReported = false;
            return;
        }
        if (stallReported || elapsed - lastFrameAt <= TimeoutSeconds) return;
        stallReported = true;
        LastErrorMessage = $"{producer.Description} delivered no frame for {TimeoutSeconds} s.";
        ErrorOccurred?.Invoke(ErrorCode.TIMEOUT);
    }

    /// <summary>Releases the camera and the current frame; raises the release event if a camera had started.</summary>
    public void Dispose() => Release();

    private double CurrentElapsed() => startedAt is { } s ? lastTime - s : 0;

    private void AwaitFirstFrame(IFrameProducer opening, double elapsed)
    {
        if (opening.State == FrameProducerState.Failed)
        {
            var code = opening.Error;
            var message = opening.ErrorMessage;
            DropProducer();
            LastErrorMessage = message;
            ErrorOccurred?.Invoke(code);
            return;
        }
        current ??= new Mat();
        if (opening.TryTakeFrame(current, elapsed))
        {
            initialized = true;
            playing = true;
            didUpdate = true;
            lastFrameAt = elapsed;
            FrameSeconds = opening.FrameSeconds ?? elapsed;
            Initialized?.Invoke();
            return;
        }
        if (elapsed <= TimeoutSeconds) return;
        var description = opening.Description;
        DropProducer();
        LastErrorMessage = $"{description} delivered no frame within {TimeoutSeconds} s.";
        ErrorOccurred?.Invoke(ErrorCode.TIMEOUT);
    }

    private void ReportLoss(IFrameProducer lost)
    {
        playing = false;
        LastErrorMessage = lost.ErrorMessage;
        var code = lost.Error;
        lost.Stop();
        stopped = true;
        ErrorOccurred?.Invoke(code);
    }

    private void Release()
    {
        var wasInitialized = initialized;
        DropProducer();
        initialized = false;
        playing = false;
        didUpdate = false;
        current?.Dispose();
        current = null;
        if (wasInitialized) Disposed?.Invoke();
    }

    private void DropProducer()
    {
        producer?.Dispose();
        producer = null;
    }
}
