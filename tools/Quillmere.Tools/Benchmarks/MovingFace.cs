using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The bench frame moved along a small circle, a frame at a time, for timing the calls the game mostly makes: each
/// tracks on from the set the previous frame left, as a player's face moves a little between camera frames.
/// </summary>
internal sealed class MovingFace : IDisposable
{
    private const int Frames = 16;
    private const double Radius = 3;
    private const int WarmUp = 300;
    private readonly Mat[] frames;

    /// <summary>What the motion is, for the bench's lines.</summary>
    internal static string Description => $"the frame moved along a circle of {Radius:F0} px in {Frames} frames";

    internal MovingFace(Mat frame)
    {
        frames = new Mat[Frames];
        for (int k = 0; k < Frames; k++)
        {
            double angle = 2 * Math.PI * k / Frames;
            using var shift = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new double[] { 1, 0, Radius * Math.Cos(angle), 0, 1, Radius * Math.Sin(angle) });
            frames[k] = new Mat();
            Cv2.WarpAffine(frame, frames[k], shift, frame.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        }
    }

    /// <summary>Medians of tracking calls, the set found from <paramref name="faceBox"/> on the first frame and then followed.</summary>
    internal FrameTimes Time(FaceTracker tracker, Rect faceBox, FaceTrackerParams parameters, int calls)
    {
        tracker.reset();
        tracker.addPoints([faceBox]);
        var times = new double[calls];
        var clock = new System.Diagnostics.Stopwatch();
        for (int k = -WarmUp; k < calls; k++)
        {
            Mat frame = frames[(k + WarmUp) % Frames];
            clock.Restart();
            if (!tracker.track(frame, parameters))
                throw new InvalidOperationException("track failed");
            clock.Stop();
            if (k >= 0)
                times[k] = clock.Elapsed.TotalMilliseconds;
        }
        return FrameTimes.Of(times);
    }

    public void Dispose()
    {
        foreach (Mat frame in frames)
            frame.Dispose();
    }
}
