using System.Collections;
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;
using Quillmere.Screens;

namespace Quillmere.Game.Startup;

/// <summary>Prepares the device (camera permission, awake screen, frame rate) and turns the add-HP button into a rewarded advert.</summary>
public sealed class GameManager : Component
{
    private bool subscribed;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Application.Platform == RuntimePlatform.Android) StartCoroutine(OpenCamera());
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        EventCenter.AddListener(EventType.AddHpClick, ShowAddHpAds);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener(EventType.AddHpClick, ShowAddHpAds);
    }

    /// <summary>Asks for a rewarded video whose reward adds one life.</summary>
    public void ShowAddHpAds() =>
        admobdemo.Instance!.ShowRewardedVideo(() =>
        {
            DataManager.Instance!.Hp = DataManager.Instance.Hp + 1;
            UiManager.Instance!.UpdateHpTxt();
        }, null);

    /// <summary>Asks for the camera permission and, once granted, reads the device list.</summary>
    public IEnumerator OpenCamera()
    {
        var request = Permission.RequestUserPermission(Permission.Camera);
        while (!request.IsDone) yield return null;
        if (request.Granted) CameraDevices.List();
    }
}
