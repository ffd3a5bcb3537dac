namespace Quillmere.Adverts;

/// <summary>Receives one advert event: its name ("onRewarded", "onAdClosed", ...) and a message.</summary>
public delegate void AdvertEventHandler(string eventName, string msg);

/// <summary>
/// The advertising plug-in as the game sees it. Its events may arrive on a thread of the plug-in's
/// choosing, so handlers must not assume the engine's main thread.
/// </summary>
public interface IAdvertPlugin
{
    /// <summary>Events of interstitial adverts.</summary>
    event AdvertEventHandler InterstitialEvent;

    /// <summary>Events of rewarded videos.</summary>
    event AdvertEventHandler RewardedVideoEvent;

    /// <summary>Events of native banners.</summary>
    event AdvertEventHandler NativeBannerEvent;

    /// <summary>Connects to the advert service.</summary>
    void Initialize(string appId, AdvertProperties properties);

    /// <summary>Starts loading an interstitial for the unit.</summary>
    void LoadInterstitial(string unitId);

    /// <summary>Whether a loaded interstitial waits to be shown.</summary>
    bool IsInterstitialReady();

    /// <summary>Shows the loaded interstitial.</summary>
    void ShowInterstitial();

    /// <summary>Starts loading a rewarded video for the unit.</summary>
    void LoadRewardedVideo(string unitId);

    /// <summary>Whether a loaded rewarded video waits to be shown.</summary>
    bool IsRewardedVideoReady();

    /// <summary>Shows the loaded rewarded video.</summary>
    void ShowRewardedVideo();

    /// <summary>Shows a native banner placed relative to the screen.</summary>
    void ShowNativeBannerRelative(string unitId, AdvertSize size, AdvertPosition position, int marginY, string instanceName);

    /// <summary>Removes the named native banner.</summary>
    void RemoveNativeBanner(string instanceName);
}
