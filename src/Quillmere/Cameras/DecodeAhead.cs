using OpenCvSharp;

namespace Quillmere.Cameras;

/// <summary>
/// Makes a source's frames on a thread of its own, one ahead of the frame taken, as a webcam's frames are made on
/// its capture thread: the main thread only copies a finished frame out, so a frame that is slow to decode (an 8K
/// video's takes over 100 ms) slows the video, never the game. Both buffers are reused from frame to frame.
/// </summary>
public sealed class DecodeAhead : IDisposable
{
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(2);

    private readonly Func<Mat, string?> decode;
    private readonly Action finished;
    private readonly object gate = new();
    private readonly Thread thread;
    private Mat ready = new();
    private Mat filling = new();
    private bool hasReady;
    private bool stopping;
    private volatile string? failure;

    /// <summary>
    /// Starts making frames: <paramref name="decode"/> fills the RGBA frame it is given and returns null, or returns
    /// why no frame can be had (the thread then ends); <paramref name="finished"/> runs on the thread as it ends
    /// (it releases what <paramref name="decode"/> reads).
    /// </summary>
    public DecodeAhead(string name, Func<Mat, string?> decode, Action finished)
    {
        this.decode = decode;
        this.finished = finished;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Why the thread could make no more frames, or null while it can.</summary>
    public string? Failure => failure;

    /// <summary>Copies the next finished frame into <paramref name="destination"/>; false while it is still being made.</summary>
    public bool TryTake(Mat destination) => Take(destination, TimeSpan.Zero);

    /// <summary>
    /// Copies the next frame into <paramref name="destination"/>, waiting up to <paramref name="wait"/> for it to be made;
    /// false when it is not made by then, or when no more can be made.
    /// </summary>
    public bool Take(Mat destination, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        lock (gate)
        {
            while (!hasReady && failure is null && thread.IsAlive && DateTime.UtcNow < deadline)
                Monitor.Wait(gate, deadline - DateTime.UtcNow);
            if (!hasReady) return false;
            ready.CopyTo(destination);
            hasReady = false;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Stops the thread; what it holds is released when it ends (at once, unless a frame is still being made).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join(JoinTimeout);
    }

    private void Run()
    {
        try
        {
            while (true)
            {
                lock (gate)
                {
                    if (stopping) return;
                }
                if (decode(filling) is { } why)
                {
                    failure = why;
                    return;
                }
                lock (gate)
                {
                    while (hasReady && !stopping) Monitor.Wait(gate);
                    if (stopping) return;
                    (ready, filling) = (filling, ready);
                    hasReady = true;
                    Monitor.PulseAll(gate);
                }
            }
        }
        catch (OpenCVException e)
        {
            failure = e.Message;
        }
        finally
        {
            finished();
            lock (gate)
            {
                hasReady = false;
                ready.Dispose();
                filling.Dispose();
                Monitor.PulseAll(gate);
            }
        }
    }
}
