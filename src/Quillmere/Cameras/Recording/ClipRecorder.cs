using OpenCvSharp;

namespace Quillmere.Cameras.Recording;

/// <summary>
/// Records what the camera saw: every frame the face pipeline took, in grey (all the face pipeline reads) and
/// losslessly (FFV1), with its time, and the
/// gestures that fired, in a side file beside the video (see <see cref="ClipRecord"/>). A player whose control
/// misbehaves can hand the clip over; replayed, it fires the same gestures on the same frames.
/// </summary>
public sealed class ClipRecorder : IDisposable
{
    private readonly string path;
    private readonly ClipRecord record;
    private readonly double fps;
    private readonly Mat gray = new();
    private VideoWriter? writer;
    private Size size;

    /// <summary>A recorder to <paramref name="path"/> (a new video; ".mkv" or ".avi"), for a trigger set as <paramref name="trigger"/>.</summary>
    public ClipRecorder(string path, ClipTrigger trigger, double fps)
    {
        this.path = Path.GetFullPath(path);
        this.fps = fps >= 1 ? fps : 30;
        record = new ClipRecord { Trigger = trigger };
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount => record.Frames.Count;

    /// <summary>The video's path.</summary>
    public string VideoPath => path;

    /// <summary>Writes one RGBA frame taken at <paramref name="seconds"/>; the video opens at the first frame's size.</summary>
    public void Write(Mat rgba, double seconds)
    {
        Cv2.CvtColor(rgba, gray, ColorConversionCodes.RGBA2GRAY);
        if (writer is null)
        {
            size = gray.Size();
            writer = new VideoWriter(path, VideoWriter.FourCC('F', 'F', 'V', '1'), fps, size, isColor: false);
            if (!writer.IsOpened())
                throw new IOException("no lossless video writer opens it (it needs a .mkv or .avi name, in a folder that takes new files)");
        }
        // A frame of another size (the camera changed) is fitted to the first, so the video stays one stream.
        if (gray.Size() != size) Cv2.Resize(gray, gray, size);
        writer.Write(gray);
        record.Frames.Add(seconds);
    }

    /// <summary>Notes a gesture on the latest frame written, and keeps the side file current.</summary>
    public void Gesture()
    {
        if (record.Frames.Count == 0) return;
        record.Gestures.Add(new ClipGesture(record.Frames.Count - 1, record.Frames[^1]));
        record.Save(path);
    }

    /// <summary>Closes the video and writes the side file.</summary>
    public void Dispose()
    {
        writer?.Release();
        writer?.Dispose();
        writer = null;
        if (record.Frames.Count > 0) record.Save(path);
        gray.Dispose();
    }
}
