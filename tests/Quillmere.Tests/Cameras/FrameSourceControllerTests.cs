/*
 * Exercises FrameSourceController, which opens a producer through a factory and turns what the
 * producer does into events and queries. A test initializes the controller and then calls Advance
 * with a frame number and a time in seconds, as a game loop would, queuing frames or failing the
 * fake producer in between. No real time passes, so timeouts depend only on the times handed in.
 * Recorder keeps the events as text in order, so comparing the whole list also catches repeated
 * and surplus ones.
 */
using OpenCvSharp;
using Quillmere.Cameras;
using ErrorCode = Quillmere.Cameras.ErrorCode;

namespace Quillmere.Tests.Cameras;

public class FrameSourceControllerTests
{
    private sealed class Recorder
    {
        public List<string> Events { get; } = [];

        public Recorder(FrameSourceController source)
        {
            source.Initialized += () => Events.Add("initialized");
            source.Disposed += () => Events.Add("disposed");
            source.ErrorOccurred += code => Events.Add($"error {code}");
        }
    }

    /// <summary>
    /// The recorder subscribes before Initialize, so nothing raised there is missed. The returned
    /// source is open but has no frame yet; "initialized" comes only with the first frame that
    /// Advance takes.
    /// </summary>
    private static (FrameSourceController Source, FakeProducerFactory Factory, Recorder Recorder) Opened()
    {
        var factory = new FakeProducerFactory();
        var source = new FrameSourceController(factory);
        var recorder = new Recorder(source);
        source.Initialize();
        return (source, factory, recorder);
    }

    [Theory]
    [InlineData(ErrorCode.CAMERA_DEVICE_NOT_EXIST)]
    [InlineData(ErrorCode.UNKNOWN)]
    public void AProducerThatCannotOpenIsReportedOnceWithItsCode(ErrorCode code)
    {
        var (source, factory, recorder) = Opened();
        factory.Last.Fail(code, "no such camera");

        // The producer stays in the Failed state all through these calls, so the controller itself
        // has to remember that it has reported the failure.
        for (var frame = 0; frame < 5; frame++) source.Advance(frame, frame / 60.0);

        Assert.Equal([$"error {code}"], recorder.Events);
        Assert.Equal("no such camera", source.LastErrorMessage);
        Assert.False(source.IsPlaying());
        Assert.Throws<InvalidOperationException>(() => source.GetMat());
    }

    [Fact]
    public void NoFirstFrameWithinThreeSecondsIsATimeout()
    {
        var (source, _, recorder) = Opened();
        // The wait counts from this first Advance, not from time zero. At 13.0 exactly three
        // seconds have passed, which is still allowed; 13.02 is over, and 20.0 must not report
        // again.
        source.Advance(0, 10.0);
        source.Advance(1, 13.0);
        Assert.Empty(recorder.Events);

        source.Advance(2, 13.02);
        source.Advance(3, 20.0);

        Assert.Equal(["error TIMEOUT"], recorder.Events);
        Assert.False(source.IsPlaying());
    }

    [Fact]
    public void DidUpdateThisFrameIsTrueExactlyOnFramesWithANewFrame()
    {
        var (source, factory, recorder) = Opened();
        var arrivals = new[] { true, false, false, true, true, false };
        var seen = new List<bool>();
        for (var frame = 0; frame < arrivals.Length; frame++)
        {
            if (arrivals[frame]) factory.Last.QueueFrame();
            source.Advance(frame, frame / 60.0);
            // A second call with the same frame number must change nothing. The queue is empty by
            // now, so handling the frame again would turn the flag back to false.
            source.Advance(frame, frame / 60.0);
            seen.Add(source.DidUpdateThisFrame());
        }

        Assert.Equal(arrivals, seen);
        Assert.Equal(["initialized"], recorder.Events);
        // Three frames arrived and the fake fills them with 1, 2 and 3, so the latest one is held.
        Assert.Equal(3, (int)source.GetMat().Get<Vec4b>(0, 0).Item0);
    }

    [Fact]
    public void PauseHoldsTheFrameAndPlayResumes()
    {
        var (source, factory, _) = Opened();
        factory.Last.QueueFrame();
        source.Advance(0, 0);

        source.Pause();
        // Queued during the pause and taken only after Play. Nothing else is queued later, so an
        // Advance that used it up while paused would leave the last assertion without a new frame.
        factory.Last.QueueFrame();
        source.Advance(1, 0.1);
        Assert.False(source.IsPlaying());
        Assert.False(source.DidUpdateThisFrame());

        source.Play();
        source.Advance(2, 0.2);
        Assert.True(source.IsPlaying());
        Assert.True(source.DidUpdateThisFrame());
    }

    [Fact]
    public void StopReleasesTheDeviceAndPlayReopensIt()
    {
        var (source, factory, recorder) = Opened();
        factory.Last.QueueFrame();
        source.Advance(0, 0);

        source.Stop();
        Assert.Equal(1, factory.Last.Stops);
        Assert.False(source.IsPlaying());

        source.Play();
        factory.Last.QueueFrame();
        source.Advance(1, 0.1);
        // Last is still the first producer: Play started it again, where a new one from the
        // factory would show a single start. Reopening raises no second "initialized".
        Assert.Equal(2, factory.Last.Starts);
        Assert.True(source.DidUpdateThisFrame());
        Assert.Equal(["initialized"], recorder.Events);
    }

    [Fact]
    public void ACameraLostMidRunIsReportedOnceAndTheLastFrameStays()
    {
        var (source, factory, recorder) = Opened();
        factory.Last.QueueFrame();
        source.Advance(0, 0);
        factory.Last.Fail(ErrorCode.UNKNOWN, "unplugged");

        source.Advance(1, 0.1);
        source.Advance(2, 0.2);

        Assert.Equal(["initialized", "error UNKNOWN"], recorder.Events);
        Assert.Equal("unplugged", source.LastErrorMessage);
        Assert.False(source.IsPlaying());
        // The picture taken before the loss, filled with 1, stays readable. GetMat throws only
        // when there is no frame to give.
        Assert.Equal(1, (int)source.GetMat().Get<Vec4b>(0, 0).Item0);
    }

    [Fact]
    public void ACameraThatFallsSilentWhilePlayingTimesOutOnceAndRecovers()
    {
        var (source, factory, recorder) = Opened();
        factory.Last.QueueFrame();
        // The silence counts from this frame at 1.0: at 3.9 it has lasted 2.9 seconds and is
        // allowed, at 4.1 it is 3.1 and reported, and at 9.0 it must not be reported again.
        source.Advance(0, 1.0);
        source.Advance(1, 3.9);
        source.Advance(2, 4.1);
        source.Advance(3, 9.0);
        factory.Last.QueueFrame();
        // The new frame ends the silence without a Play or Initialize and without another
        // "initialized".
        source.Advance(4, 9.1);

        Assert.Equal(["initialized", "error TIMEOUT"], recorder.Events);
        Assert.True(source.DidUpdateThisFrame());
    }

    [Fact]
    public void ChangingTheFacingRequestReopensTheOtherCamera()
    {
        var (source, factory, recorder) = Opened();
        factory.Last.QueueFrame();
        source.Advance(0, 0);
        Assert.True(source.IsFrontFacing());

        source.RequestedIsFrontFacing = !source.IsFrontFacing();
        // Last is already the second producer here, so the setter itself must reopen the camera.
        // Were that left to Advance, this frame would go to the old producer and the second
        // "initialized" would be missing.
        factory.Last.QueueFrame();
        source.Advance(1, 0.1);

        Assert.Equal([true, false], factory.Requests.Select(r => r.FrontFacing));
        Assert.True(factory.Made[0].IsDisposed);
        Assert.False(source.IsFrontFacing());
        Assert.Equal(["initialized", "disposed", "initialized"], recorder.Events);
    }

    [Fact]
    public void TheRequestCarriesTheRequestedSizeAndRate()
    {
        var factory = new FakeProducerFactory();
        using var source = new FrameSourceController(factory) { RequestedWidth = 1280, RequestedHeight = 720, RequestedFPS = 15 };
        source.Initialize();
        // The final true is the facing, which the test leaves at its default.
        Assert.Equal(new FrameRequest(1280, 720, 15, true), factory.Requests.Single());
    }

    [Fact]
    public void DisposeReleasesTheCameraAndReportsOnlyAStartedOne()
    {
        var (source, factory, recorder) = Opened();
        source.Dispose();
        // No frame had arrived, so "initialized" was never raised and "disposed" must not be
        // either: the two come in pairs.
        Assert.Empty(recorder.Events);

        // A disposed controller can be initialized again.
        source.Initialize();
        factory.Last.QueueFrame();
        source.Advance(0, 0);
        source.Dispose();

        Assert.True(factory.Last.IsDisposed);
        Assert.Equal(["initialized", "disposed"], recorder.Events);
        Assert.Throws<InvalidOperationException>(() => source.GetMat());
    }

    [Fact]
    public void AFactoryThatThrowsIsReportedAsAnErrorAtTheNextFrame()
    {
        // The exception leaves Create before the producer is added, so Made stays empty and Last
        // cannot be used. Initialize must hold the exception back, and the next Advance reports it
        // as UNKNOWN with its message.
        var factory = new FakeProducerFactory { OnCreate = _ => throw new IOException("broken device list") };
        using var source = new FrameSourceController(factory);
        var recorder = new Recorder(source);
        source.Initialize();
        Assert.Empty(recorder.Events);

        source.Advance(0, 0);

        Assert.Equal(["error UNKNOWN"], recorder.Events);
        Assert.Equal("broken device list", source.LastErrorMessage);
    }
}
