using Quillmere.DemoFace;

namespace Quillmere.Cameras.Choice;

/// <summary>
/// Makes the producer for a <see cref="CameraChoice"/>. Auto takes the first webcam that delivers a frame,
/// else the demo face (and says so through <see cref="FellBackToDemo"/>). A camera change asks for the
/// other facing: the front camera is device 0, the back camera the next device after the current one.
/// </summary>
public sealed class CameraProducerFactory : IFrameProducerFactory
{
    /// <summary>What the screen says when auto found no webcam.</summary>
    public const string NoCameraMessage = "No camera found — playing the built-in demo face";

    private readonly CameraChoice choice;
    private readonly DemoFaceSettings demo;
    private readonly Func<IReadOnlyList<VideoDevice>> findDevices;
    private readonly Func<int, FrameRequest, bool> delivers;
    private int? currentDevice;
    private bool created;
    private string? failedCamera;

    /// <summary>A factory for <paramref name="choice"/>; the two functions replace device discovery in tests.</summary>
    public CameraProducerFactory(CameraChoice choice, DemoFaceSettings demo,
        Func<IReadOnlyList<VideoDevice>>? findDevices = null, Func<int, FrameRequest, bool>? delivers = null)
    {
        this.choice = choice;
        this.demo = demo;
        this.findDevices = findDevices ?? (() => VideoDevice.FindAll());
        this.delivers = delivers ?? WebcamProbe.Delivers;
    }

    /// <summary>True when auto found no webcam and the demo face plays instead.</summary>
    public bool FellBackToDemo { get; private set; }

    /// <summary>Why the demo face plays instead of a camera, in a few words ("No camera found", "Camera 7 failed"), or empty.</summary>
    public string DemoReason => failedCamera ?? (FellBackToDemo ? "No camera found" : "");

    /// <summary>The message for the screen, or empty when nothing needs saying.</summary>
    public string StatusMessage => failedCamera is { } failed ? $"{failed} — playing the built-in demo face" : FellBackToDemo ? NoCameraMessage : "";

    /// <summary>Whether a failed camera can still be replaced by the demo face (it is not the demo face itself that failed).</summary>
    public bool CanFallBackToDemo => failedCamera is null && choice is not CameraChoice.Demo && !(choice is CameraChoice.Auto && FellBackToDemo);

    /// <summary>From now on makes the demo face, saying on screen which camera failed.</summary>
    public void FallBackToDemo()
    {
        failedCamera = choice switch
        {
            CameraChoice.File file => $"\"{Path.GetFileName(file.Path)}\" failed to play",
            _ when currentDevice is { } device => $"Camera {device} failed",
            _ => "The camera failed",
        };
    }

    // A side file that cannot be read leaves the clip a plain video, and says so.
    private static Recording.ClipRecord? RecordOf(string path)
    {
        try
        {
            return Recording.ClipRecord.Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"{e.Message}; the video plays without its record.");
            return null;
        }
    }

    /// <inheritdoc />
    public IFrameProducer Create(FrameRequest request)
    {
        var first = !created;
        created = true;
        if (failedCamera is not null) return NewDemo(request);
        switch (choice)
        {
            case CameraChoice.Demo:
                return NewDemo(request);
            case CameraChoice.File file:
                if (Directory.Exists(file.Path)) return new ImageFolderFrameProducer(file.Path, request);
                // A clip recorded by the game plays as it was seen, with its frames' own times.
                return RecordOf(file.Path) is { } record
                    ? new Recording.RecordedClipFrameProducer(file.Path, record)
                    : new VideoFileFrameProducer(file.Path, request, Engine.Log.Warning, waitForFrames: Engine.Application.IsBatchMode);
            case CameraChoice.Device device when first:
                return NewWebcam(device.Index, request);
            case CameraChoice.Auto when first:
                var found = findDevices().Select(d => d.Index).FirstOrDefault(index => delivers(index, request), -1);
                if (found >= 0) return NewWebcam(found, request);
                FellBackToDemo = true;
                return NewDemo(request);
            default:
                if (currentDevice is not { } current) return NewDemo(request);
                return NewWebcam(OtherCamera(current, request), request);
        }
    }

    private int OtherCamera(int current, FrameRequest request)
    {
        var indices = findDevices().Select(d => d.Index).ToList();
        if (request.FrontFacing) return indices.Contains(0) ? 0 : current;
        var after = indices.Where(i => i != 0 && i > current).Concat(indices.Where(i => i != 0 && i < current));
        return after.FirstOrDefault(i => delivers(i, request), current);
    }

    private WebcamFrameProducer NewWebcam(int index, FrameRequest request)
    {
        currentDevice = index;
        return new WebcamFrameProducer(index, request);
    }

    private DemoFaceFrameProducer NewDemo(FrameRequest request) =>
        new(demo.ImagePath ?? DemoFacePortrait.ImageFileName, demo.LandmarksPath ?? DemoFacePortrait.LandmarksFileName,
            demo.Schedule, request, demo.Seed, demo.Requests);
}
