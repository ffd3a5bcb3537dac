using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Quillmere.Face.Tracker;

/// <summary>
/// A fixed set of helper threads that share out, with the calling thread, the items of one batch at a
/// time. Nothing is allocated per batch. Batches of the tracker last tens of microseconds, less than a
/// sleeping thread takes to wake, so helpers spin for a short while after each batch (the passes of one
/// fit follow each other closely) before they sleep; <see cref="Wake"/> gets them spinning ahead of a fit.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 5000;

    private readonly Thread[] helpers;
    private readonly object gate = new();
    private IWorkerBatch? batch;
    // The item count in the upper half, the next unclaimed item in the lower: one atomic add claims an item.
    private long ticket;
    private int done;
    private int sleeping;
    private int wakeCalls;
    private volatile bool disposed;
    private int failedItem;
    private ExceptionDispatchInfo? failure;

    /// <summary>A pool in which <paramref name="participants"/> threads, the caller among them, run each batch.</summary>
    internal WorkerPool(int participants)
    {
        if (participants < 2)
            throw new ArgumentOutOfRangeException(nameof(participants), participants, "a pool needs at least one helper beside the caller");
        Participants = participants;
        helpers = new Thread[participants - 1];
        for (int k = 0; k < helpers.Length; k++)
        {
            int participant = k + 1;
            helpers[k] = new Thread(() => Help(participant)) { IsBackground = true, Name = $"tracker search {participant}" };
            helpers[k].Start();
        }
    }

    /// <summary>The threads that run a batch, the caller included; participant 0 is the caller.</summary>
    internal int Participants { get; }

    /// <summary>Gets sleeping helpers spinning, so that the next batch does not wait for them to wake.</summary>
    internal void Wake()
    {
        Interlocked.Increment(ref wakeCalls);
        WakeSleepers();
    }

    /// <summary>
    /// Runs items 0 … <paramref name="count"/> − 1 of <paramref name="work"/> and returns when all are done;
    /// an item that throws is rethrown here (the lowest such item, as one thread running them in order would).
    /// </summary>
    internal void Run(IWorkerBatch work, int count)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batch = work;
        done = 0;
        failure = null;
        failedItem = int.MaxValue;
        Interlocked.Exchange(ref ticket, (long)count << 32);
        WakeSleepers();
        RunItems(0);
        var spin = new SpinWait();
        while (Volatile.Read(ref done) < count)
            spin.SpinOnce(-1);
        batch = null;
        failure?.Throw();
    }

    private void RunItems(int participant)
    {
        while (true)
        {
            long claimed = Interlocked.Increment(ref ticket) - 1;
            int item = (int)claimed, count = (int)(claimed >> 32);
            if (item >= count)
                return;
            try
            {
                batch!.Run(participant, item);
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    if (item < failedItem)
                    {
                        failedItem = item;
                        failure = ExceptionDispatchInfo.Capture(e);
                    }
                }
            }
            Interlocked.Increment(ref done);
        }
    }

    private bool WorkWaiting()
    {
        long t = Volatile.Read(ref ticket);
        return (int)t < (int)(t >> 32);
    }

    private void Help(int participant)
    {
        int seenWake = Volatile.Read(ref wakeCalls);
        long spinUntil = 0;
        while (!disposed)
        {
            if (WorkWaiting())
            {
                RunItems(participant);
                spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
                continue;
            }
            if (Volatile.Read(ref wakeCalls) != seenWake)
            {
                seenWake = Volatile.Read(ref wakeCalls);
                spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
            }
            if (Stopwatch.GetTimestamp() < spinUntil)
            {
                Thread.SpinWait(20);
                continue;
            }
            lock (gate)
            {
                // Counted before the last look, so a caller that publishes after it sees a sleeper to wake.
                Interlocked.Increment(ref sleeping);
                while (!disposed && !WorkWaiting() && Volatile.Read(ref wakeCalls) == seenWake)
                    Monitor.Wait(gate);
                Interlocked.Decrement(ref sleeping);
            }
        }
    }

    private void WakeSleepers()
    {
        if (Volatile.Read(ref sleeping) == 0)
            return;
        lock (gate)
            Monitor.PulseAll(gate);
    }

    /// <summary>Stops the helpers and waits for them to end.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        lock (gate)
            Monitor.PulseAll(gate);
        foreach (Thread helper in helpers)
            helper.Join();
    }
}
