using System.Collections.Concurrent;
using Quillmere.Engine;
using Quillmere.Game.Services;

namespace Quillmere.Adverts;

/// <summary>
/// The game's adapter to the advert plug-in: interstitials at death, rewarded videos for lives.
/// Adverts exist only on Android and iPhone; elsewhere the requests do nothing.
/// </summary>
public sealed class admobdemo : Singleton<admobdemo>
{
    private readonly ConcurrentQueue<Action> fromPlugin = new();
    private Action? m_CallBack;
    private bool isFinished;
    private int mainThreadId;
    private AdvertEventHandler? interstitialHandler, rewardedVideoHandler, nativeBannerHandler;

    /// <summary>The plug-in's shared instance; null until initialised.</summary>
    public IAdvertPlugin? ad;

    /// <summary>The advert application identifier.</summary>
    public string appID = "";

    /// <summary>The interstitial advert unit.</summary>
    public string interstitialID = "";

    /// <summary>The rewarded-video advert unit.</summary>
    public string videoID = "";

    /// <summary>The native banner advert unit.</summary>
    public string nativeBannerID = "";

    /// <inheritdoc />
    protected override void Start()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (HasAdverts) initAdmob();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        while (fromPlugin.TryDequeue(out var handle)) handle();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The plug-in outlives the scene; a reloaded scene's adapter must be its only listener.
        if (ad is null) return;
        ad.InterstitialEvent -= interstitialHandler;
        ad.RewardedVideoEvent -= rewardedVideoHandler;
        ad.NativeBannerEvent -= nativeBannerHandler;
    }

    /// <summary>Shows a ready interstitial (remembering <paramref name="callBack"/> for its close), or loads one.</summary>
    public void ShowInterstitialIE(Action? callBack)
    {
        if (!HasAdverts || ad is null) return;
        if (!ad.IsInterstitialReady())
        {
            ad.LoadInterstitial(interstitialID);
            return;
        }
        if (callBack != null) m_CallBack = callBack;
        ad.ShowInterstitial();
    }

    /// <summary>Shows a ready rewarded video whose reward runs <paramref name="callBack"/> on close, or loads one.</summary>
    public void ShowRewardedVideo(Action? callBack, Action? playAction)
    {
        if (!HasAdverts || ad is null) return;
        if (!ad.IsRewardedVideoReady())
        {
            ad.LoadRewardedVideo(videoID);
            return;
        }
        isFinished = false;
        m_CallBack = callBack;
        playAction?.Invoke();
        ad.ShowRewardedVideo();
    }

    /// <summary>Shows the native banner "defaultNativeBanner" in the middle of the screen.</summary>
    public void ShowNative() =>
        AdvertPlugin.Instance.ShowNativeBannerRelative(nativeBannerID, new AdvertSize(320, 280), AdvertPosition.MiddleCenter, 0, "defaultNativeBanner");

    /// <summary>Removes the native banner "defaultNativeBanner".</summary>
    public void removeNativeBanner() => AdvertPlugin.Instance.RemoveNativeBanner("defaultNativeBanner");

    private static bool HasAdverts => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    private void initAdmob()
    {
        var properties = new AdvertProperties { IsTesting = false };
        ad = AdvertPlugin.Instance;
        interstitialHandler = (name, msg) => OnMainThread(() => onInterstitialEvent(name, msg));
        rewardedVideoHandler = (name, msg) => OnMainThread(() => onRewardedVideoEvent(name, msg));
        nativeBannerHandler = (name, msg) => OnMainThread(() => onNativeBannerEvent(name, msg));
        ad.InterstitialEvent += interstitialHandler;
        ad.RewardedVideoEvent += rewardedVideoHandler;
        ad.NativeBannerEvent += nativeBannerHandler;
        ad.Initialize(appID, properties);
        ad.LoadInterstitial(interstitialID);
        ad.LoadRewardedVideo(videoID);
    }

    // The plug-in may deliver on its own thread; the actions it triggers touch the scene and the store.
    private void OnMainThread(Action handle)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
            handle();
        else
            fromPlugin.Enqueue(handle);
    }

    private void onInterstitialEvent(string eventName, string msg)
    {
        if (eventName != "onAdClosed" || m_CallBack == null) return;
        var callBack = m_CallBack;
        m_CallBack = null;
        callBack();
    }

    private void onRewardedVideoEvent(string eventName, string msg)
    {
        if (eventName == "onRewarded")
        {
            isFinished = true;
            return;
        }
        if (eventName != "onAdClosed" || !isFinished || m_CallBack == null) return;
        var callBack = m_CallBack;
        m_CallBack = null;
        callBack();
    }

    private void onNativeBannerEvent(string eventName, string msg)
    {
        Log.Debug("handler onAdmobNativeBannerEvent---" + eventName + "   " + msg);
        if (SceneObject.Find("DebugTxt")?.GetComponent<Text>() is { } debugTxt)
            debugTxt.Value = eventName + "   " + msg;
        if (eventName == "onAdFailedToLoad") removeNativeBanner();
    }
}
