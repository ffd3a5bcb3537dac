using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>Presses the named buttons once, at the end of the first frame, when every screen is ready.</summary>
public sealed class FirstFramePresses : Component
{
    /// <summary>Names of the button objects to press, in order.</summary>
    public List<string> buttonNames = new();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        foreach (var name in buttonNames)
        {
            if (SceneObject.Find(name)?.GetComponent<Button>() is { } button)
                button.Press();
            else
                Log.Error($"There is no active button named '{name}' to press.");
        }
        SceneObject.Destroy(this);
    }
}
