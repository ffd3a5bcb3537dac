using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>The licence screen; its text is the scene's content.</summary>
public sealed class ShowLicense : Component
{
    /// <summary>Back to the menu.</summary>
    public void OnBackButton() => SceneManager.LoadScene(nameof(Quillmere));
}
