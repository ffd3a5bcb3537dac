/*
 * Times the demo face producer by itself, with no tracker or game behind it. Run finds the
 * portrait's two data files, starts one producer, then draws warm-up, timed and memory frames from
 * it in that order, all into one Mat and on one running frame count. Sample pictures are written
 * only after the last measurement, so they don't disturb the figures. The median frame time alone
 * decides the exit code; start-up, p99 and memory growth are only printed.
 */
using System.Diagnostics;
using OpenCvSharp;
using Quillmere.Cameras;
using Quillmere.DemoFace;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// <c>bench camera [--save DIR]</c>: time to make one demo face frame at 640 × 480 (target at most 5 ms),
/// the start-up cost of the demo face, and resident memory over a long run of frames.
/// </summary>
public static class CameraBench
{
    private const int WarmUpFrames = 30;
    private const int TimedFrames = 900;
    /// <summary>
    /// At 30 frames per second of demo time this is 9000 / 30 = 300 s, long enough for a leak per
    /// frame to show.
    /// </summary>
    private const int MemoryFrames = 9000;
    private const double TargetMs = 5;

    /// <summary>Runs the benchmark and prints its figures, the target and the verdict; sample frames go to <paramref name="saveDir"/> when given.</summary>
    public static int Run(string? saveDir)
    {
        var image = FindData(DemoFacePortrait.ImageFileName);
        var landmarks = FindData(DemoFacePortrait.LandmarksFileName);
        if (image is null || landmarks is null)
            throw new FileNotFoundException($"bench camera needs data/{DemoFacePortrait.ImageFileName} and data/{DemoFacePortrait.LandmarksFileName}");

        var startWatch = Stopwatch.StartNew();
        using var demo = new DemoFaceFrameProducer(image, landmarks, new DemoFaceSchedule(), FrameRequest.Default);
        demo.Start();
        var startMs = startWatch.Elapsed.TotalMilliseconds;
        // A failed start shows in the producer's state, so it is checked before any frame is
        // timed.
        if (demo.State != FrameProducerState.Running)
            throw new InvalidOperationException($"bench camera: {demo.ErrorMessage}");

        using var frame = new Mat();
        var frameIndex = 0;
        // The count carries on through all three loops, so demo time steps by 1/30 s and never
        // goes back: warm-up starts at 0 s, the timed frames at 30 / 30 = 1 s and the memory
        // frames at 930 / 30 = 31 s.
        bool Next() => demo.TryTakeFrame(frame, frameIndex++ / 30.0);
        for (var k = 0; k < WarmUpFrames; k++) Next();

        var times = new double[TimedFrames];
        for (var k = 0; k < TimedFrames; k++)
        {
            var watch = Stopwatch.StartNew();
            Next();
            times[k] = watch.Elapsed.TotalMilliseconds;
        }
        // The percentiles below are read by index and need ascending order: of 900 times, the
        // median is entry 450 and p99 entry 900 * 99 / 100 = 891.
        Array.Sort(times);

        var before = ResidentMegabytes();
        for (var k = 0; k < MemoryFrames; k++) Next();
        var after = ResidentMegabytes();

        if (saveDir is not null) SaveSamples(demo, frame, saveDir);

        Console.WriteLine($"demo face start-up: {startMs:F0} ms (warped expressions made once)");
        Console.WriteLine($"demo face frame 640x480: median {times[TimedFrames / 2]:F2} ms, p99 {times[TimedFrames * 99 / 100]:F2} ms, max {times[^1]:F2} ms over {TimedFrames} frames (target <= {TargetMs} ms)");
        Console.WriteLine($"resident memory over {MemoryFrames} more frames: {before:F1} MB -> {after:F1} MB ({after - before:+0.0;-0.0} MB)");
        Console.WriteLine($"bench camera demo_frame_median_ms={times[TimedFrames / 2]:F2} demo_frame_p99_ms={times[TimedFrames * 99 / 100]:F2} start_ms={startMs:F0} rss_growth_mb={after - before:F1}");
        return new BenchVerdict("camera").Check($"median demo face frame <= {TargetMs} ms", times[TimedFrames / 2] <= TargetMs).Report();
    }

    // A neutral frame, one at the top of a raise and one with the eyes shut, for a look by eye.
    private static void SaveSamples(DemoFaceFrameProducer demo, Mat frame, string dir)
    {
        Directory.CreateDirectory(dir);
        // Half the length is added to each start time, so the sample falls in the middle of the
        // movement.
        var blink = demo.Schedule.BlinkStartTimes(10).First() + DemoFaceSchedule.BlinkSeconds / 2;
        var raise = demo.Schedule.FirstRaiseSeconds + DemoFaceSchedule.RaiseSeconds / 2;
        foreach (var (name, t) in new[] { ("neutral", 0.0), ("raised", raise), ("blink", blink) })
        {
            // A new producer on the same schedule takes each sample as its first frame, since the
            // measured one is already minutes past these times. Run has already found both files,
            // hence the null-forgiving marks.
            using var again = new DemoFaceFrameProducer(FindData(DemoFacePortrait.ImageFileName)!, FindData(DemoFacePortrait.LandmarksFileName)!,
                demo.Schedule, FrameRequest.Default);
            again.Start();
            again.TryTakeFrame(frame, t);
            using var bgr = new Mat();
            // ImWrite expects its channels in BGR order.
            Cv2.CvtColor(frame, bgr, ColorConversionCodes.RGBA2BGR);
            Cv2.ImWrite(Path.Combine(dir, $"demo-{name}.png"), bgr);
        }
    }

    private static double ResidentMegabytes()
    {
        // Collecting first keeps dead managed objects from passing for growth between the two
        // readings.
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static string? FindData(string name)
    {
        // Climbs from the program's folder to the root, so it works from a build output folder
        // too; the nearest data folder holding the file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
