using Quillmere.Engine;
using Quillmere.Game.Services;

namespace Quillmere.Screens;

/// <summary>
/// Shows the lives display and the continue button only where lives can be had: on a platform with the advert
/// service (a rewarded advert earns a life), or while lives are stored. The desktop has no advert service, so a
/// player there never meets a heart stuck at 0 or a continue button that cannot work.
/// </summary>
public sealed class LivesWhereEarned : Component
{
    /// <summary>The heart and the number of lives.</summary>
    public SceneObject lives = null!;

    /// <summary>The game-over card's continue button.</summary>
    public Button continueBtn = null!;

    /// <summary>Whether this platform can earn lives by adverts.</summary>
    public static bool AdvertsEarnLives => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <inheritdoc />
    protected override void Update()
    {
        var shown = AdvertsEarnLives || DataManager.Instance!.Hp > 0;
        if (lives.ActiveSelf != shown) lives.SetActive(shown);
        if (continueBtn.SceneObject.ActiveSelf != shown) continueBtn.SceneObject.SetActive(shown);
    }
}
