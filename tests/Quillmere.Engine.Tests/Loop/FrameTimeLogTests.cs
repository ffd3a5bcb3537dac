namespace Quillmere.Engine.Tests.Loop;

public sealed class FrameTimeLogTests
{
    [Fact]
    public void A_frame_is_late_by_its_own_work_not_by_the_display_wait_and_the_warm_up_is_left_out()
    {
        var log = new FrameTimeLog { WarmUpFrames = 2 };
        log.Add(90, 1);   // loading
        log.Add(70, 2);
        log.Add(30, 25);  // a long wait for the display: 5 ms of work
        log.Add(16, 6);
        log.Add(31, 3);   // 28 ms of work: late
        log.Add(17, 7);

        Assert.Equal(6, log.Count);
        Assert.Equal("frames=4 work_median_ms=10.00 work_p99_ms=28.00 work_max_ms=28.00 work_over_25ms=1 present_median_ms=6.00 present_max_ms=25.00", log.Summary(25));
    }
}
