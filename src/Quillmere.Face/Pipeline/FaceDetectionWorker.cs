using System.Runtime.ExceptionServices;
using OpenCvSharp;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// Runs the face cascade on a thread of its own, one frame at a time, so that a frame which needs a detection
/// does not wait for it: <see cref="TryStart"/> copies the grey frame in, and <see cref="TryTake"/> hands the
/// faces over on a later frame. The cascade is not the worker's; the owner stops using it while a search runs
/// (<see cref="WaitIdle"/>).
/// </summary>
public sealed class FaceDetectionWorker : IDisposable
{
    private readonly FaceCascade cascade;
    private readonly Mat frame = new();
    private CascadeSettings? settings;
    private readonly Thread thread;
    private readonly SemaphoreSlim started = new(0);
    private readonly ManualResetEventSlim idle = new(true);
    private volatile bool busy;
    private volatile bool disposed;
    private Rect[]? faces;
    private ExceptionDispatchInfo? failure;

    /// <summary>A worker that searches with <paramref name="cascade"/>.</summary>
    public FaceDetectionWorker(FaceCascade cascade)
    {
        this.cascade = cascade;
        thread = new Thread(Work) { IsBackground = true, Name = "face detection" };
        thread.Start();
    }

    /// <summary>A search is running.</summary>
    public bool IsBusy => busy;

    /// <summary>
    /// Starts a search of a copy of <paramref name="gray"/> (8-bit, one channel) as <paramref name="how"/> says,
    /// unless one is running or its faces have not been taken yet; true when it started.
    /// </summary>
    public bool TryStart(Mat gray, CascadeSettings how)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (busy || faces is not null || failure is not null)
            return false;
        gray.CopyTo(frame);
        settings = how;
        busy = true;
        idle.Reset();
        started.Release();
        return true;
    }

    /// <summary>
    /// The faces of the finished search, once; false while it runs or when none was started. A search that
    /// failed throws its exception here.
    /// </summary>
    public bool TryTake(out Rect[] found)
    {
        found = [];
        if (busy)
            return false;
        if (failure is { } f)
        {
            failure = null;
            f.Throw();
        }
        if (faces is null)
            return false;
        found = faces;
        faces = null;
        return true;
    }

    /// <summary>Waits for a running search to end (its faces are kept for <see cref="TryTake"/>).</summary>
    public void WaitIdle() => idle.Wait();

    private void Work()
    {
        while (true)
        {
            started.Wait();
            if (disposed)
                return;
            try
            {
                faces = cascade.Detect(frame, settings!);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            busy = false;
            idle.Set();
        }
    }

    /// <summary>Waits for a running search, stops the thread and releases the frame copy.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        started.Release();
        thread.Join();
        frame.Dispose();
        started.Dispose();
        idle.Dispose();
    }
}
