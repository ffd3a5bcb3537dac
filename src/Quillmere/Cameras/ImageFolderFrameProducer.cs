using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Files;

namespace Quillmere.Cameras;

/// <summary>
/// The images of a folder, in name order, played as a looping camera at the requested rate. Each image is decoded
/// once and kept as a finished frame (up to <see cref="MaxCachedBytes"/> of them by default; later ones are decoded
/// when their turn comes). The first readable image sets the frame size, shrunk to fit
/// <see cref="RgbaConversion.MaxFrameSide"/>, and every other image is scaled to it, so the frame size stays constant.
/// Unreadable files and anything but regular files (a named pipe would block the reader) are skipped.
/// </summary>
public sealed class ImageFolderFrameProducer : IFrameProducer
{
    /// <summary>Most bytes of decoded frames kept unless told otherwise.</summary>
    public const long MaxCachedBytes = 256L << 20;

    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".pgm", ".ppm", ".tif", ".tiff"];

    private readonly string folder;
    private readonly FramePacer pacer;
    private readonly long maxCachedBytes;
    private readonly Dictionary<string, Mat?> decoded = new(StringComparer.Ordinal);
    private long cachedBytes;
    private Size? frameSize;
    private string[] files = [];
    private int next;

    /// <summary>
    /// The images in <paramref name="folder"/>, one per frame at <paramref name="request"/>'s rate, keeping at most
    /// <paramref name="maxCachedBytes"/> of decoded frames.
    /// </summary>
    public ImageFolderFrameProducer(string folder, FrameRequest request, long maxCachedBytes = MaxCachedBytes)
    {
        this.folder = folder;
        pacer = new FramePacer(request.Fps);
        this.maxCachedBytes = maxCachedBytes;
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

    /// <summary>Bytes of decoded frames kept now.</summary>
    public long CachedBytes => cachedBytes;

    /// <summary>Whether <paramref name="path"/> has the extension of an image this producer reads.</summary>
    public static bool IsImageFile(string path) =>
        ImageExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <inheritdoc />
    public void Start()
    {
        files = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(IsImageFile).Where(f => RegularFile.Problem(f, ImageFile.MaxFileBytes) is null)
                .Order(StringComparer.Ordinal).ToArray()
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
            if (decoded.TryGetValue(file, out var kept))
            {
                if (kept is null) continue;
                kept.CopyTo(destination);
                return true;
            }
            var frame = Decode(file);
            if (frame is null)
            {
                decoded[file] = null;
                continue;
            }
            frame.CopyTo(destination);
            if (!Keep(file, frame)) frame.Dispose();
            return true;
        }
        Fail($"None of the images in {folder} can be read.");
        return false;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Stop();
        foreach (var frame in decoded.Values) frame?.Dispose();
        decoded.Clear();
        cachedBytes = 0;
    }

    // The image as a finished RGBA frame of the frame size, or null when it cannot be read.
    private Mat? Decode(string file)
    {
        using var image = ImageFile.TryRead(file, ImreadModes.Color, out _);
        if (image is null) return null;
        frameSize ??= RgbaConversion.Fitted(image.Size());
        var rgba = new Mat(frameSize.Value, MatType.CV_8UC4);
        RgbaConversion.CopyAsRgba(image, rgba);
        return rgba;
    }

    // Keeps the frame (which this producer then owns) unless the cache is full.
    private bool Keep(string file, Mat frame)
    {
        long bytes = (long)frame.Total() * frame.ElemSize();
        if (cachedBytes + bytes > maxCachedBytes) return false;
        decoded[file] = frame;
        cachedBytes += bytes;
        return true;
    }

    private void Fail(string message)
    {
        Error = ErrorCode.CAMERA_DEVICE_NOT_EXIST;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }
}
