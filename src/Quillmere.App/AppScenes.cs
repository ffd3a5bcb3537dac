using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>The build list of the app, in build-index order.</summary>
public static class AppScenes
{
    /// <summary>Adds every scene to the engine's build list.</summary>
    public static void Register(SceneDirector scenes)
    {
        scenes.Add(EngineTestScene.Name, EngineTestScene.Build);
    }
}
