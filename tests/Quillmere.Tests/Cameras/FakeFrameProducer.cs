/*
 * Lets tests drive the users of a frame producer without a camera or a file. A test queues frames
 * or sets a failure on a FakeFrameProducer, and the consumer meets them through State, Error and
 * TryTakeFrame. FakeProducerFactory keeps the producers it made, so the test can still reach the
 * one its subject opened.
 */
using OpenCvSharp;
using Quillmere.Cameras;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Cameras;

/// <summary>A producer the test steers: frames appear when the test queues them, failures when it says so.</summary>
internal sealed class FakeFrameProducer : IFrameProducer
{
    private int queued;
    /// <summary>
    /// Goes up with each frame taken, so a pixel tells which frame it is: the first is filled with
    /// 1, the third with 3.
    /// </summary>
    private byte nextValue = 1;

    public FakeFrameProducer(bool frontFacing = true) => IsFrontFacing = frontFacing;

    public string Description => "fake camera";
    public bool IsFrontFacing { get; }
    public FrameProducerState State { get; private set; }
    public ErrorCode Error { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public int Starts { get; private set; }
    public int Stops { get; private set; }
    public bool IsDisposed { get; private set; }

    public void QueueFrame() => queued++;

    public void Fail(ErrorCode code, string message = "fake failure")
    {
        Error = code;
        ErrorMessage = message;
        State = FrameProducerState.Failed;
    }

    public void Start()
    {
        Starts++;
        State = FrameProducerState.Running;
    }

    public void Stop()
    {
        Stops++;
        // A failure outlasts Stop; only Start leaves the Failed state.
        if (State == FrameProducerState.Running) State = FrameProducerState.Idle;
    }

    public bool TryTakeFrame(Mat destination, double elapsedSeconds)
    {
        // Frames queued while the producer is not running stay queued and come after the next
        // Start.
        if (State != FrameProducerState.Running || queued == 0) return false;
        queued--;
        destination.Create(4, 6, MatType.CV_8UC4);
        destination.SetTo(Scalar.All(nextValue++));
        return true;
    }

    public void Dispose() => IsDisposed = true;
}

/// <summary>Hands out fake producers and remembers the requests.</summary>
internal sealed class FakeProducerFactory : IFrameProducerFactory
{
    public List<FrameRequest> Requests { get; } = [];
    public List<FakeFrameProducer> Made { get; } = [];
    public Action<FakeFrameProducer>? OnCreate { get; init; }

    public FakeFrameProducer Last => Made[^1];

    public IFrameProducer Create(FrameRequest request)
    {
        Requests.Add(request);
        var producer = new FakeFrameProducer(request.FrontFacing);
        // Runs before the producer is added to Made, so a callback that throws leaves a recorded
        // request but no producer.
        OnCreate?.Invoke(producer);
        Made.Add(producer);
        return producer;
    }
}
