using System.Globalization;
using Quillmere.Demos;
using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>
/// The menu, shown as the title screen: the app's title and the libraries under it, and a scrolling list of buttons
/// leading to the game, to the tracker's demonstration scenes and out of the app. The list's position survives the
/// visits to those scenes.
/// </summary>
public sealed class Quillmere : Component
{
    /// <summary>Vertical position of the menu's list (1 = top), shared by every menu of the process.</summary>
    public static float savedScrollPosition = 1;

    /// <summary>Shows "Quillmere " and the app's version.</summary>
    public Text? titleText;

    /// <summary>Shows the libraries' versions.</summary>
    public Text? versionText;

    /// <summary>The list of scenes.</summary>
    public ScrollView? scrollView;

    /// <inheritdoc />
    protected override void Start()
    {
        if (titleText is not null) titleText.Value = "Quillmere " + Application.Version;
        if (versionText is not null) versionText.Value = VersionLine.Compose(Application.Platform);
        if (scrollView is not null) scrollView.VerticalPosition = savedScrollPosition;
        EngineContext.Current.Summary.Set("menu_scroll", () => savedScrollPosition.ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the licence screen.</summary>
    public void OnShowLicenseButton() => SceneManager.LoadScene("ShowLicense");

    /// <summary>Opens the still-image tracker scene.</summary>
    public void OnStillImageDemoButton() => SceneManager.LoadScene(nameof(StillImageDemo));

    /// <summary>Opens the live-camera tracker scene.</summary>
    public void OnLiveCameraDemoButton() => SceneManager.LoadScene(nameof(LiveCameraDemo));

    /// <summary>Opens the game with the face camera.</summary>
    public void OnQuillmereARButton() => SceneManager.LoadScene("QuillmereAR");

    /// <summary>Closes the app.</summary>
    public void OnQuitButton() => Application.Quit();

    /// <summary>Remembers where the list stands.</summary>
    public void OnScrollViewValueChanged(float position) => savedScrollPosition = position;
}
