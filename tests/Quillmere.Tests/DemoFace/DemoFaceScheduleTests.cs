/*
 * Samples the raise and blink timeline of DemoFaceSchedule at chosen times. With the defaults, a
 * raise starts at 2.5 s and again every 3 s; blinks are laid out around the raises. A schedule is
 * queried only by time, so each test builds its own and shares no state.
 */
using Quillmere.DemoFace;

namespace Quillmere.Tests.DemoFace;

public class DemoFaceScheduleTests
{
    /// <summary>
    /// A raise lasts half a second: 0.1 s up, a hold, 0.1 s down. So 2.55 and 2.95 are each halfway
    /// through a ramp, and 5.75 falls in the second raise's hold.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0.0)]
    [InlineData(2.55, 0.5)]
    [InlineData(2.6, 1.0)]
    [InlineData(2.8, 1.0)]
    [InlineData(2.95, 0.5)]
    [InlineData(3.0, 0.0)]
    [InlineData(5.75, 1.0)]
    [InlineData(1.0, 0.0)]
    public void ARaiseRampsUpHoldsAndRampsDown(double t, double expected)
    {
        var schedule = new DemoFaceSchedule();
        Assert.Equal(expected, schedule.RaiseAmount(t), 6);
    }

    [Fact]
    public void RaisesAreCountedByTheirStart()
    {
        var schedule = new DemoFaceSchedule();
        Assert.Equal([2.5, 5.5, 8.5], schedule.RaiseStartTimes(10));
        Assert.Equal(2, schedule.RaiseCount(3, 9));
        // The last start before 60 is 2.5 + 19 × 3 = 59.5, which makes twenty.
        Assert.Equal(20, schedule.RaiseCount(0, 60));
    }

    [Fact]
    public void TheNeutralScheduleNeverRaisesButStillBlinks()
    {
        var schedule = new DemoFaceSchedule(withRaises: false);
        Assert.Empty(schedule.RaiseStartTimes(60));
        Assert.All(Enumerable.Range(0, 1800), frame => Assert.Equal(0, schedule.RaiseAmount(frame / 30.0)));
        Assert.InRange(schedule.BlinkStartTimes(60).Count(), 10, 15);
    }

    [Fact]
    public void BlinksNeverOverlapARaiseAndCloseTheLidsBriefly()
    {
        var schedule = new DemoFaceSchedule();
        var starts = schedule.BlinkStartTimes(120).ToList();
        Assert.InRange(starts.Count, 20, 30);
        for (var t = 0.0; t < 120; t += 0.005)
            Assert.False(schedule.RaiseAmount(t) > 0 && schedule.BlinkAmount(t) > 0, $"raise and blink overlap at {t}");
        // Samples are 1 ms apart, so the count is the milliseconds the lids stay shut.
        var shut = Enumerable.Range(0, 1200).Count(k => schedule.BlinkAmount(starts[0] + k * 0.001) > 0.99);
        Assert.InRange(shut, 40, 70);
    }

    [Fact]
    public void RaisesTooCloseForABlinkBetweenThemAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new DemoFaceSchedule(raisePeriodSeconds: 0.6));
    }
}
