/*
 * Tests the admobdemo component against the fixture's recording plug-in, Adverts, on a simulated
 * Android platform. The constructor attaches an adapter, runs a frame so that it initialises, and
 * moves AdvertClock on so that the first adverts are ready. Each test then requests adverts and
 * compares the recorded calls or the number of rewards. A second class checks that the same
 * requests do nothing on the desktop.
 */
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Adverts;

public sealed class AdmobDemoTests : EngineFixture
{
    private readonly admobdemo adapter;
    /// <summary>
    /// Raised by Reward, which most tests pass as the action, so the count shows how often the
    /// adapter ran it.
    /// </summary>
    private int rewards;

    public AdmobDemoTests() : base(RuntimePlatform.Android)
    {
        adapter = new SceneObject("Adverts").AddComponent(new admobdemo
        {
            appID = "app",
            interstitialID = "inter",
            videoID = "video",
            nativeBannerID = "banner",
        });
        // The adapter registers and starts loading in this frame; the clock may move only
        // afterwards, as the loads take their time from it.
        Frames(1);
        AdvertClock = 5;
    }

    private void Reward() => rewards++;

    [Fact]
    public void InitialisationRegistersInitialisesAndLoadsBothKinds()
    {
        Assert.Same(Adverts, adapter.ad);
        // The order matters too: initialisation comes before the first load of either kind.
        Assert.Equal(new[] { "Initialize app testing=False", "LoadInterstitial inter", "LoadRewardedVideo video" }, Adverts.Calls);
    }

    [Fact]
    public void AWatchedVideoRunsItsActionOnceAndRunsThePlayActionFirst()
    {
        var played = false;
        // The play action sees a count of zero only if it runs before the reward, so one flag
        // checks the order.
        adapter.ShowRewardedVideo(Reward, () => played = rewards == 0);

        Assert.True(played);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void TwoClosesAfterOneRewardRunTheActionOnce()
    {
        Adverts.WatchesRewardedVideo = true;
        adapter.ShowRewardedVideo(Reward, null);
        // Makes sure an interstitial is ready, since its closing is the second close event after
        // the single reward.
        Adverts.LoadInterstitial("inter");
        AdvertClock = 10;

        adapter.ShowInterstitialIE(null);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void AVideoClosedBeforeItsRewardKeepsTheActionForTheNextInterstitial()
    {
        Adverts.WatchesRewardedVideo = false;
        adapter.ShowRewardedVideo(Reward, null);
        Assert.Equal(0, rewards);

        // Passes no action of its own, so the one reward counted below must be the action left
        // over from the skipped video.
        adapter.ShowInterstitialIE(null);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void RequestsThatFindNothingReadyLoadAndShowNothing()
    {
        // Uses up the video loaded at the start. Of the next three requests only the first
        // interstitial finds an advert; the other two just trigger a load. That gives two rewards,
        // one for the video and one for the interstitial.
        adapter.ShowRewardedVideo(Reward, null);
        var before = Adverts.Calls.Count;

        adapter.ShowRewardedVideo(Reward, null);
        adapter.ShowInterstitialIE(Reward);
        adapter.ShowInterstitialIE(Reward);

        Assert.Equal(new[] { "LoadRewardedVideo video", "ShowInterstitial", "LoadInterstitial inter" }, Adverts.Calls.Skip(before));
        Assert.Equal(2, rewards);
    }

    [Fact]
    public void AFailedNativeBannerIsRemovedAndShownOnTheDebugText()
    {
        // The adapter writes to an object of this name, so it has to exist before the banner
        // fails.
        var debug = new SceneObject("DebugTxt").AddComponent<Text>();

        adapter.ShowNative();

        Assert.Equal("RemoveNativeBanner defaultNativeBanner", Adverts.Calls[^1]);
        Assert.Equal("onAdFailedToLoad   no network", debug.Value);
        Assert.Contains(LogLines, l => l.Contains("handler onAdmobNativeBannerEvent---onAdFailedToLoad   no network"));
    }

    [Fact]
    public void EventsFromAWorkerThreadRunTheirActionOnTheMainThread()
    {
        Adverts.DeliversOnWorkerThread = true;
        // Stands for "not run yet", as managed thread ids are positive.
        var thread = -1;
        adapter.ShowRewardedVideo(() => thread = Environment.CurrentManagedThreadId, null);

        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The event arrives on another thread, but its action waits for a frame, so the loop has
        // to keep running frames. The deadline turns a lost event into a failed assertion instead
        // of an endless wait.
        while (thread == -1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            Frames(1);
        }

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void AReplacedAdapterNoLongerHearsThePlugIn()
    {
        Adverts.WatchesRewardedVideo = false;
        // Leaves an unspent action in the first adapter. If that adapter still listened after its
        // removal, the next video would run it as well and the count would be 2.
        adapter.ShowRewardedVideo(Reward, null);
        SceneObject.Destroy(adapter.SceneObject);
        Frames(1);
        var next = new SceneObject("Adverts").AddComponent(new admobdemo { videoID = "video" });
        Frames(1);
        AdvertClock = 20;
        Adverts.WatchesRewardedVideo = true;

        next.ShowRewardedVideo(Reward, null);

        Assert.Equal(1, rewards);
    }
}

/// <summary>
/// Uses the fixture without naming Android, which leaves the adapter without a plug-in.
/// </summary>
public sealed class AdmobDemoDesktopTests : EngineFixture
{
    [Fact]
    public void OnTheDesktopNothingIsInitialisedAndRequestsDoNothing()
    {
        var adapter = new SceneObject("Adverts").AddComponent<admobdemo>();
        Frames(1);
        AdvertClock = 5;
        var ran = false;

        // Both the reward and the play action set the flag, so neither may run.
        adapter.ShowRewardedVideo(() => ran = true, () => ran = true);
        adapter.ShowInterstitialIE(() => ran = true);

        Assert.Null(adapter.ad);
        Assert.Empty(Adverts.Calls);
        Assert.False(ran);
    }
}
