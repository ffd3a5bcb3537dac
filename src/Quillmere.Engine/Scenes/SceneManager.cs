namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="SceneDirector"/>.</summary>
public static class SceneManager
{
    /// <summary>The scene new objects join.</summary>
    public static Scene ActiveScene => EngineContext.Current.Scenes.ActiveScene;

    /// <summary>Appends a scene to the build list.</summary>
    public static SceneEntry AddToBuild(string name, Action<Scene> build) => EngineContext.Current.Scenes.Add(name, build);

    /// <summary>Loads the scene with that build index at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => EngineContext.Current.Scenes.Load(buildIndex);

    /// <summary>Loads the scene with that name at the end of the frame.</summary>
    public static void LoadScene(string name) => EngineContext.Current.Scenes.Load(name);
}
