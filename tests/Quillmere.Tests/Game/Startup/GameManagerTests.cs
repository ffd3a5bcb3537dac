/*
 * Checks what start-up sets and how a request for a life is answered on the desktop and on
 * Android. Two classes share one scene fixture, the second passing it the Android platform. The
 * life tests broadcast AddHpClick and compare the stored count with the text on screen or the
 * recorded advert calls.
 */
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Startup;

public sealed class GameManagerTests : GameSceneFixture
{
    [Fact]
    public void StartUpKeepsTheScreenAwakeAtSixtyFramesPerSecond()
    {
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void OnTheDesktopAskingForALifeDoesNothing()
    {
        // Later than the 5 at which the same event shows a video on Android, so it is the platform
        // and not the clock that keeps Calls empty.
        AdvertClock = 10;
        EventCenter.Broadcast(EventType.AddHpClick);

        Assert.Equal(0, DataManager.Instance!.Hp);
        Assert.Empty(Adverts.Calls);
    }
}

public sealed class GameManagerMobileTests : GameSceneFixture
{
    public GameManagerMobileTests() : base(RuntimePlatform.Android) => AdvertClock = 5;

    [Fact]
    public void AWatchedVideoAddsOneLifeOnScreenAndInTheStore()
    {
        EventCenter.Broadcast(EventType.AddHpClick);

        Assert.Equal(1, DataManager.Instance!.Hp);
        Assert.Equal("1", Ui.hpTxt.Value);
        Assert.Contains("ShowRewardedVideo", Adverts.Calls);
    }

    [Fact]
    public void AVideoClosedEarlyAddsNothingUntilTheNextInterstitialCloses()
    {
        Adverts.WatchesRewardedVideo = false;
        EventCenter.Broadcast(EventType.AddHpClick);
        Assert.Equal(0, DataManager.Instance!.Hp);

        FlyIntoTheGround();

        Assert.Equal(1, DataManager.Instance.Hp);
        Assert.Equal("1", Ui.hpTxt.Value);
    }

    [Fact]
    public void TheCameraPermissionIsAskedForOnAndroid()
    {
        // The test itself asks for nothing: the scene's start-up must have done so.
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
    }
}
