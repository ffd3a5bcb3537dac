/*
 * Tests the simulated advert plug-in on its own, with a clock the tests set by hand. NewPlugin
 * subscribes to all three event sources and writes what they raise into one list, in order of
 * arrival. A test loads an advert, moves the clock past the delay, shows it and compares the list.
 * The worker-thread test builds its own plug-in, because it needs the thread of the event and not
 * its name.
 */
using Quillmere.Adverts;

namespace Quillmere.Tests.Adverts;

public sealed class SimulatedAdvertPluginTests
{
    /// <summary>
    /// The plug-in reads this through a lambda, so an assignment takes effect at its next look at
    /// the time.
    /// </summary>
    private double now;
    private readonly List<string> events = new();

    /// <summary>
    /// The prefix keeps the kinds apart in the shared list, as they use the same event names.
    /// </summary>
    private SimulatedAdvertPlugin NewPlugin()
    {
        var plugin = new SimulatedAdvertPlugin(() => now) { LoadDelaySeconds = 1.0 };
        plugin.InterstitialEvent += (name, _) => events.Add($"interstitial {name}");
        plugin.RewardedVideoEvent += (name, _) => events.Add($"video {name}");
        plugin.NativeBannerEvent += (name, _) => events.Add($"banner {name}");
        return plugin;
    }

    [Fact]
    public void AnAdvertIsReadyOnlyAfterTheLoadDelay()
    {
        var plugin = NewPlugin();
        Assert.False(plugin.IsInterstitialReady());

        plugin.LoadInterstitial("unit");
        // Brackets the limit: with a delay of 1.0 an advert loaded at 0 is not ready at 0.99 but
        // is at exactly 1.0.
        now = 0.99;
        Assert.False(plugin.IsInterstitialReady());
        now = 1.0;
        Assert.True(plugin.IsInterstitialReady());
        Assert.False(plugin.IsRewardedVideoReady());
    }

    [Theory]
    [InlineData(true, new[] { "video onAdOpened", "video onRewarded", "video onAdClosed" })]
    [InlineData(false, new[] { "video onAdOpened", "video onAdClosed" })]
    public void AShownVideoRaisesTheEventsOfAWatchedOrSkippedAdvert(bool watched, string[] expected)
    {
        var plugin = NewPlugin();
        plugin.WatchesRewardedVideo = watched;
        plugin.LoadRewardedVideo("video");
        now = 2;

        plugin.ShowRewardedVideo();

        Assert.Equal(expected, events);
        // Showing uses the advert up; another needs a new load.
        Assert.False(plugin.IsRewardedVideoReady());
    }

    [Fact]
    public void ShowingWhatIsNotReadyRaisesNothing()
    {
        var plugin = NewPlugin();
        // The clock stays at 0, so the interstitial is still loading, and no video was ever
        // requested. Both ways of being unready are covered.
        plugin.LoadInterstitial("unit");

        plugin.ShowInterstitial();
        plugin.ShowRewardedVideo();

        Assert.Empty(events);
    }

    [Fact]
    public void AnInterstitialClosesAndANativeBannerFailsToLoad()
    {
        var plugin = NewPlugin();
        plugin.LoadInterstitial("unit");
        now = 5;

        plugin.ShowInterstitial();
        // The simulated banner fails at once and needs no load beforehand.
        plugin.ShowNativeBannerRelative("banner", new AdvertSize(320, 280), AdvertPosition.MiddleCenter, 0, "defaultNativeBanner");

        Assert.Equal(new[] { "interstitial onAdOpened", "interstitial onAdClosed", "banner onAdFailedToLoad" }, events);
    }

    [Fact]
    public async Task EventsCanArriveOnAWorkerThread()
    {
        var plugin = new SimulatedAdvertPlugin(() => now) { DeliversOnWorkerThread = true };
        var arrived = new TaskCompletionSource<int>();
        plugin.InterstitialEvent += (name, _) =>
        {
            // Waits for the closing event, the last one an interstitial raises.
            if (name == "onAdClosed") arrived.TrySetResult(Environment.CurrentManagedThreadId);
        };
        plugin.LoadInterstitial("unit");
        now = 10;

        plugin.ShowInterstitial();
        // The time limit turns an event that never comes into a TimeoutException.
        var thread = await arrived.Task.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
