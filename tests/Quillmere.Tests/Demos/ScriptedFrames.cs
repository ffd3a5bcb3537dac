using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Tests.Fixtures;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Demos;

/// <summary>A 640 x 480 camera whose frames the test queues one by one: the portrait's face, or a bare wall.</summary>
internal sealed class ScriptedFrames : IFrameProducerFactory, IFrameProducer
{
    private readonly Mat face = FacePicture();
    private readonly Mat wall = new(480, 640, MatType.CV_8UC4, new Scalar(128, 128, 128, 255));
    private readonly Queue<Mat> queued = new();

    public string Description => "scripted frames";
    public bool IsFrontFacing => true;
    public FrameProducerState State { get; private set; }
    public ErrorCode Error => ErrorCode.UNKNOWN;
    public string ErrorMessage => "";

    /// <summary>The next frame shows the face.</summary>
    public void QueueFace() => queued.Enqueue(face);

    /// <summary>The next frame shows no face.</summary>
    public void QueueWall() => queued.Enqueue(wall);

    public IFrameProducer Create(FrameRequest request) => this;
    public void Start() => State = FrameProducerState.Running;
    public void Stop() => State = FrameProducerState.Idle;

    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        if (State != FrameProducerState.Running || queued.Count == 0) return false;
        queued.Dequeue().CopyTo(destination);
        return true;
    }

    public void Dispose() => State = FrameProducerState.Idle;

    // The portrait enlarged half as much again, so that the face is as big as from a webcam at arm's length.
    private static Mat FacePicture()
    {
        using var portrait = DemoFacePortrait.Load(RepositoryData.Path(DemoFacePortrait.ImageFileName), RepositoryData.Path(DemoFacePortrait.LandmarksFileName));
        using var enlarged = new Mat();
        Cv2.Resize(portrait.Rgba, enlarged, new Size(768, 768));
        using var window = new Mat(enlarged, new Rect(13, 0, 640, 480));
        return window.Clone();
    }
}
