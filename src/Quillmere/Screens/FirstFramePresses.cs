using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>Presses the named buttons once, at the end of the first frame, when every screen is ready; a name with no button ends the run with exit code 2.</summary>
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
            {
                // A scripted run that cannot do what it was told must not pass for one that did.
                Log.Error($"There is no active button named '{name}' to press; the run ends.");
                Application.Quit(2);
            }
        }
        SceneObject.Destroy(this);
    }
}
