/*
 * Drives RaiseRequests by hand: Request asks for a raise, and AmountAt plays the face's frames by
 * passing their times. A granted raise is timed from the last frame seen before it, so the order
 * of the two calls matters.
 */
using Quillmere.DemoFace;

namespace Quillmere.Tests.DemoFace;

public sealed class RaiseRequestsTests
{
    [Fact]
    public void ARaiseBeginsJustAfterTheFacesLatestFrame_TakesTheScheduledShape_AndOneAtATime()
    {
        const double frame = 1 / 30.0;
        var requests = new RaiseRequests();
        // This frame sets the time, 20.0, from which the raise below is measured.
        Assert.Equal(0, requests.AmountAt(20.0));
        Assert.True(requests.Request());
        Assert.False(requests.Request());
        // The next frame already shows the brows a frame into their rise.
        Assert.Equal(DemoFaceSchedule.RaiseShape(frame), requests.AmountAt(20.0 + frame), 9);
        foreach (var phase in new[] { 0.2, 0.45 })
            Assert.Equal(DemoFaceSchedule.RaiseShape(phase), requests.AmountAt(20.0 + phase), 9);
        Assert.False(requests.Request());
        Assert.Equal(0, requests.AmountAt(20.0 + DemoFaceSchedule.RaiseSeconds));
        Assert.True(requests.Request());
        // The second granted request has had no frame yet, so it isn't begun; refused requests
        // aren't counted.
        Assert.Equal((2, 1), (requests.Requested, requests.Begun));
        Assert.Equal(5, requests.FramesSeen);
    }

    [Fact]
    public void AFaceWhoseClockStartsAgainEndsTheRaiseUnderWay()
    {
        var requests = new RaiseRequests();
        requests.Request();
        requests.AmountAt(5.0);
        Assert.True(requests.AmountAt(5.2) > 0.9);
        // A time earlier than the last one means the face's clock restarted.
        Assert.Equal(0, requests.AmountAt(0.1));
        Assert.False(requests.IsBusy);
    }
}
