using Quillmere.Engine;

namespace Quillmere.Game.Screens;

/// <summary>Presses the start button once, at the end of the first frame, when every screen is ready.</summary>
public sealed class StartButtonPress : Component
{
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        UiManager.Instance!.startBtn.Press();
        SceneObject.Destroy(this);
    }
}
