using System.Diagnostics;

namespace Quillmere.Adverts;

/// <summary>
/// An advert service without a network: adverts become ready a short while after they are asked
/// for, and showing one raises the events a real service raises, in the same order.
/// </summary>
public sealed class SimulatedAdvertPlugin : IAdvertPlugin
{
    private readonly Func<double> clock;
    private readonly List<string> calls = new();
    private double? interstitialReadyAt;
    private double? rewardedVideoReadyAt;

    /// <summary>A service timed by the wall clock.</summary>
    public SimulatedAdvertPlugin() : this(StopwatchSeconds()) { }

    /// <summary>A service timed by the given clock, in seconds.</summary>
    public SimulatedAdvertPlugin(Func<double> clock) => this.clock = clock;

    /// <inheritdoc />
    public event AdvertEventHandler? InterstitialEvent;

    /// <inheritdoc />
    public event AdvertEventHandler? RewardedVideoEvent;

    /// <inheritdoc />
    public event AdvertEventHandler? NativeBannerEvent;

    /// <summary>Seconds from a load request until the advert is ready.</summary>
    public double LoadDelaySeconds { get; set; } = 1.0;

    /// <summary>Whether the viewer watches a rewarded video to its reward (else skips it).</summary>
    public bool WatchesRewardedVideo { get; set; } = true;

    /// <summary>Whether native banners load; without a network they fail.</summary>
    public bool NativeBannersLoad { get; set; }

    /// <summary>Raise the events on a worker thread, as real services may.</summary>
    public bool DeliversOnWorkerThread { get; set; }

    /// <summary>Every operation called so far, one line each ("LoadInterstitial unit", ...).</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <inheritdoc />
    public void Initialize(string appId, AdvertProperties properties) =>
        calls.Add($"Initialize {appId} testing={properties.IsTesting}");

    /// <inheritdoc />
    public void LoadInterstitial(string unitId)
    {
        calls.Add($"LoadInterstitial {unitId}");
        interstitialReadyAt ??= clock() + LoadDelaySeconds;
    }

    /// <inheritdoc />
    public bool IsInterstitialReady() => interstitialReadyAt <= clock();

    /// <inheritdoc />
    public void ShowInterstitial()
    {
        calls.Add("ShowInterstitial");
        if (!IsInterstitialReady()) return;
        interstitialReadyAt = null;
        Deliver(() => InterstitialEvent, ("onAdOpened", ""), ("onAdClosed", ""));
    }

    /// <inheritdoc />
    public void LoadRewardedVideo(string unitId)
    {
        calls.Add($"LoadRewardedVideo {unitId}");
        rewardedVideoReadyAt ??= clock() + LoadDelaySeconds;
    }

    /// <inheritdoc />
    public bool IsRewardedVideoReady() => rewardedVideoReadyAt <= clock();

    /// <inheritdoc />
    public void ShowRewardedVideo()
    {
        calls.Add("ShowRewardedVideo");
        if (!IsRewardedVideoReady()) return;
        rewardedVideoReadyAt = null;
        if (WatchesRewardedVideo)
            Deliver(() => RewardedVideoEvent, ("onAdOpened", ""), ("onRewarded", "1 life"), ("onAdClosed", ""));
        else
            Deliver(() => RewardedVideoEvent, ("onAdOpened", ""), ("onAdClosed", ""));
    }

    /// <inheritdoc />
    public void ShowNativeBannerRelative(string unitId, AdvertSize size, AdvertPosition position, int marginY, string instanceName)
    {
        calls.Add($"ShowNativeBannerRelative {unitId} {size.Width}x{size.Height} {position} {marginY} {instanceName}");
        if (NativeBannersLoad)
            Deliver(() => NativeBannerEvent, ("onAdLoaded", instanceName));
        else
            Deliver(() => NativeBannerEvent, ("onAdFailedToLoad", "no network"));
    }

    /// <inheritdoc />
    public void RemoveNativeBanner(string instanceName) => calls.Add($"RemoveNativeBanner {instanceName}");

    private void Deliver(Func<AdvertEventHandler?> stream, params (string Name, string Msg)[] events)
    {
        void RaiseAll()
        {
            foreach (var (name, msg) in events) stream()?.Invoke(name, msg);
        }

        if (DeliversOnWorkerThread)
            Task.Run(RaiseAll);
        else
            RaiseAll();
    }

    private static Func<double> StopwatchSeconds()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
