using OpenCvSharp;
using Quillmere.Engine;

namespace Quillmere.Cameras;

/// <summary>
/// The platform's camera capture component: opens the front or back camera and delivers RGBA frames as
/// OpenCV matrices. Its per-frame update makes a newly arrived frame current; the queries bring the source
/// up to date first, so their answer does not depend on the order of components within a frame. Events
/// are raised on the main thread, inside the frame's work.
/// </summary>
public sealed class CameraFrameSource : Component
{
    private FrameSourceController? controller;
    private IFrameProducerFactory? factory;

    /// <summary>Raised when a camera has started and its first frame is current.</summary>
    public event Action? Initialized;

    /// <summary>Raised when a started camera was released.</summary>
    public event Action? Disposed;

    /// <summary>Raised when the camera cannot be opened, delivers nothing in time, or is lost.</summary>
    public event Action<ErrorCode>? ErrorOccurred;

    /// <summary>Makes the producers (the scene hands the program's <see cref="CameraStartup"/>); without one, the default choice.</summary>
    public IFrameProducerFactory ProducerFactory
    {
        get => factory ??= new CameraStartup().NewFactory();
        set => factory = value;
    }

    /// <summary>Requested frame width in pixels.</summary>
    public int RequestedWidth
    {
        get => Controller.RequestedWidth;
        set => Controller.RequestedWidth = value;
    }

    /// <summary>Requested frame height in pixels.</summary>
    public int RequestedHeight
    {
        get => Controller.RequestedHeight;
        set => Controller.RequestedHeight = value;
    }

    /// <summary>Requested frame rate.</summary>
    public float RequestedFPS
    {
        get => Controller.RequestedFPS;
        set => Controller.RequestedFPS = value;
    }

    /// <summary>Whether the front-facing camera is wanted; changing it while a camera is open reopens the other one.</summary>
    public bool RequestedIsFrontFacing
    {
        get => Controller.RequestedIsFrontFacing;
        set => Controller.RequestedIsFrontFacing = value;
    }

    /// <summary>Avoids the dark-picture issue of some Android front cameras; no effect on the desktop.</summary>
    public bool AvoidAndroidFrontCameraLowLightIssue
    {
        get => Controller.AvoidAndroidFrontCameraLowLightIssue;
        set => Controller.AvoidAndroidFrontCameraLowLightIssue = value;
    }

    /// <summary>What the screen should say about the camera (the demo-face fallback), or empty.</summary>
    public string StatusMessage => (factory as Choice.CameraProducerFactory)?.StatusMessage ?? "";

    /// <summary>Set by what replaces a failed camera (<see cref="CameraFallback"/>), whose own line then says the failure and its cause.</summary>
    public bool FailureReplaced { get; set; }

    /// <summary>Why the demo face plays instead of a camera, in a few words ("No camera found", "Camera 7 failed"), or empty.</summary>
    public string DemoReason => (factory as Choice.CameraProducerFactory)?.DemoReason ?? "";

    /// <summary>The sentence behind the latest error event.</summary>
    public string LastErrorMessage => Controller.LastErrorMessage;

    /// <summary>Whether the started camera is the built-in demo face (not a camera filming the player).</summary>
    public bool PlaysDemoFace => Controller.PlaysDemoFace;

    /// <summary>The recorded clip that plays (its record, the frame it is at), or null.</summary>
    public Recording.RecordedClipFrameProducer? ReplayedClip => Controller.ReplayedClip;

    /// <summary>The time of the latest camera frame, seconds: its recorded time in a recorded clip, else when it arrived.</summary>
    public double FrameSeconds => Controller.FrameSeconds;

    /// <summary>Which camera is open ("built-in demo face", "webcam 0 (/dev/video0)"), or empty.</summary>
    public string CurrentDescription => Controller.CurrentDescription;

    /// <summary>Opens the camera (releasing one already open); the outcome comes later as an event.</summary>
    public void Initialize() => Controller.Initialize();

    /// <summary>Whether a started camera is delivering frames.</summary>
    public bool IsPlaying()
    {
        CatchUp();
        return Controller.IsPlaying();
    }

    /// <summary>Whether a camera has started and a current frame exists.</summary>
    public bool IsInitialized()
    {
        CatchUp();
        return Controller.IsInitialized();
    }

    /// <summary>True exactly in the frames in which a new camera frame became current.</summary>
    public bool DidUpdateThisFrame()
    {
        CatchUp();
        return Controller.DidUpdateThisFrame();
    }

    /// <summary>The current frame: RGBA, CV_8UC4, of constant size, owned by this source.</summary>
    public Mat GetMat()
    {
        CatchUp();
        return Controller.GetMat();
    }

    /// <summary>Whether the camera in use faces the player.</summary>
    public bool IsFrontFacing() => Controller.IsFrontFacing();

    /// <summary>Resumes after a pause, or reopens the device after a stop or a loss.</summary>
    public void Play() => Controller.Play();

    /// <summary>Keeps the camera open but makes no new frame current.</summary>
    public void Pause() => Controller.Pause();

    /// <summary>Stops the camera device; the last frame stays current.</summary>
    public void Stop() => Controller.Stop();

    /// <summary>Whether the started camera was stopped (not merely paused) and not played since.</summary>
    public bool IsStopped() => Controller.IsStopped;

    /// <summary>Releases the camera and its frame.</summary>
    public void Dispose() => controller?.Dispose();

    /// <inheritdoc />
    protected override void Update() => CatchUp();

    /// <inheritdoc />
    protected override void OnDestroy() => Dispose();

    private FrameSourceController Controller => controller ??= NewController();

    private FrameSourceController NewController()
    {
        var made = new FrameSourceController(new DeferredFactory(this));
        made.Initialized += () =>
        {
            Log.Info($"Camera started: {made.CurrentDescription}, {made.GetMat().Cols} x {made.GetMat().Rows}");
            Initialized?.Invoke();
        };
        made.Disposed += () => Disposed?.Invoke();
        made.ErrorOccurred += code =>
        {
            // A camera the demo face will replace is said once, by the replacement's line, with this cause.
            var line = $"Camera error {code}: {made.LastErrorMessage}";
            if (FailureReplaced && factory is Choice.CameraProducerFactory { CanFallBackToDemo: true }) Log.Info(line);
            else Log.Error(line);
            ErrorOccurred?.Invoke(code);
        };
        return made;
    }

    private void CatchUp()
    {
        var clock = EngineContext.Current.Clock;
        // A camera films on while the game is paused.
        Controller.Advance(clock.FrameCount, clock.UnscaledSeconds);
    }

    // Reads the factory only when a camera opens, so a scene can set it after the settings.
    private sealed class DeferredFactory(CameraFrameSource owner) : IFrameProducerFactory
    {
        public IFrameProducer Create(FrameRequest request) => owner.ProducerFactory.Create(request);
    }
}
