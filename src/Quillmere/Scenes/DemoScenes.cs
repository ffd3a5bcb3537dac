using Quillmere.Cameras;
using Quillmere.Engine;

namespace Quillmere.Scenes;

/// <summary>The menu and the tracker's demonstration scenes, in their build-list order after the game.</summary>
public static class DemoScenes
{
    /// <summary>Adds the menu, the licence screen, the still-image and the live-camera scenes; the live one films with <paramref name="camera"/>.</summary>
    public static void Register(SceneDirector scenes, CameraStartup camera)
    {
        scenes.Add(QuillmereMenuScene.Name, QuillmereMenuScene.Build);
        scenes.Add(ShowLicenseScene.Name, ShowLicenseScene.Build);
        scenes.Add(StillImageDemoScene.Name, StillImageDemoScene.Build);
        scenes.Add(LiveCameraDemoScene.Name, scene => LiveCameraDemoScene.Build(scene, camera));
    }
}
