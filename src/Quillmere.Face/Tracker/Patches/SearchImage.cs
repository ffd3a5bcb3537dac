using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>The image of one peak search with its layout read once, not once per point.</summary>
internal readonly unsafe struct SearchImage
{
    internal SearchImage(Mat image)
    {
        Image = image;
        IsGray = image.Type() == MatType.CV_8UC1;
        Data = image.DataPointer;
        Width = image.Cols;
        Height = image.Rows;
        Step = image.Step();
    }

    internal Mat Image { get; }

    /// <summary>8-bit single channel: sampled without OpenCV.</summary>
    internal bool IsGray { get; }

    internal byte* Data { get; }

    internal int Width { get; }

    internal int Height { get; }

    internal long Step { get; }
}
