using Quillmere.App;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Demos;

/// <summary>A headless engine holding the app's whole build list, the camera set to the demo face.</summary>
public abstract class DemoSceneFixture : EngineFixture
{
    protected DemoSceneFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer) : base(platform)
    {
        AppScenes.Register(Engine, new AppOptions { Camera = new CameraChoice.Demo() });
    }

    /// <summary>Loads the scene <paramref name="name"/> and runs its first frame.</summary>
    protected void Open(string name)
    {
        Engine.Scenes.Load(name);
        Frames(2);
    }

    /// <summary>Presses the button on the object named <paramref name="name"/> and runs frames until the load took place.</summary>
    protected void Press(string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name} in {SceneManager.ActiveScene.Name}");
        button.Press();
        Frames(2);
    }

}
