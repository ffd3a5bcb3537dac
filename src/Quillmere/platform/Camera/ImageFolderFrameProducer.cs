using OpenCvSharp;

namespace Quillmere.Platform.Camera;

/// <summary>
/// The images of a folder, in name order, played as a looping camera at the requested rate. Every image
/// is scaled to the size of the first so that the frame size stays constant; unreadable files are skipped.
/// </summary>
public sealed class ImageFolderFrameProducer : IFrameProducer
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".pgm", ".ppm", ".tif", ".tiff"];

    private readonly string folder;
    private readonly FramePacer pacer;
    private string[] files = [];
    private int next;

    /// <summary>The images in <paramref name="folder"/>, one per frame at <paramref name="request"/>'s rate.</summary>
    public ImageFolderFrameProducer(string folder, FrameRequest request)
    {
        this.folder = folder;
        pacer = new FramePacer(request.Fps);
    }

    /// <inheritdoc />
    public string Description => $"image folder {folder}";

    /// <inheritdoc />
    public bool IsFrontFacing => true;

    /// <inheritdoc />
    public FrameProducerState State { get; private set; } = FrameProducerState.Idle;

    /// <inheritdoc />
    public ErrorCode Error { get; private set; }

    /// <inheritdoc />
    public string ErrorMessage { get; private set; } = "";

    /// <summary>Whether <paramref name="path"/> has the extension of an image this producer reads.</summary>
    public static bool IsImageFile(string path) =>
        ImageExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <inheritdoc />
    public void Start()
    {
        files = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(IsImageFile).Order(StringComparer.Ordinal).ToArray()
            : [];
        if (files.Length == 0)
        {
            Fail($"The folder {folder} does not exist or holds no images.");
            return;
        }
        next = 0;
        pacer.Reset();
        State = FrameProducerState.Running;
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (State == FrameProducerState.Running) State = FrameProducerState.Idle;
    }

    /// <inheritdoc />
    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        if (State != FrameProducerState.Running || !pacer.IsDue(elapsedSeconds)) return false;
        for (var tried = 0; tried < files.Length; tried++)
        {
            var file = files[next];
            next = (next + 1) % files.Length;
            using var image = Cv2.ImRead(file, ImreadModes.Color);
            if (image.Empty()) continue;
            RgbaConversion.CopyAsRgba(image, destination);
            return true;
        }
        Fail($"None of the images in {folder} can be read.");
        return false;
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    private void Fail(string message)
    {
        Error = ErrorCode.CAMERA_DEVICE_NOT_EXIST;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }
}
