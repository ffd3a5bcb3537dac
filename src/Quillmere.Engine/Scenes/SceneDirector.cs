namespace Quillmere.Engine;

/// <summary>
/// Owns the build list, the active scene and the scene of objects kept across loads.
/// Loads take effect at the end of the frame in which they are asked for.
/// </summary>
public sealed class SceneDirector
{
    private readonly List<SceneEntry> buildList = [];
    private SceneEntry? pendingLoad;

    internal SceneDirector()
    {
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The build list, in index order.</summary>
    public IReadOnlyList<SceneEntry> BuildList => buildList;

    /// <summary>True while a load waits for the end of the frame.</summary>
    public bool HasPendingLoad => pendingLoad is not null;

    /// <summary>Appends a scene to the build list; its index is its position.</summary>
    public SceneEntry Add(string name, Action<Scene> build)
    {
        if (buildList.Exists(e => e.Name == name)) throw new ArgumentException($"A scene named '{name}' is already in the build list.", nameof(name));
        var entry = new SceneEntry(buildList.Count, name, build);
        buildList.Add(entry);
        return entry;
    }

    /// <summary>Asks for the scene with that build index.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex} (the build list has {buildList.Count}).");
        pendingLoad = buildList[buildIndex];
    }

    /// <summary>Asks for the scene with that name.</summary>
    public void Load(string name)
    {
        pendingLoad = buildList.Find(e => e.Name == name)
            ?? throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
    }

    /// <summary>Whether the build list holds a scene of that name.</summary>
    public bool Contains(string name) => buildList.Exists(e => e.Name == name);

    internal SceneObject? Find(string name) => ActiveScene.Find(name) ?? PersistentScene.Find(name);

    internal SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? PersistentScene.FindWithTag(tag);

    internal T? FindObjectOfType<T>() where T : class => ActiveScene.FindObjectOfType<T>() ?? PersistentScene.FindObjectOfType<T>();

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        ActiveScene.FindObjectsOfType(results);
        PersistentScene.FindObjectsOfType(results);
        return results;
    }

    /// <summary>Destroys every object of both scenes with its hooks (the session ends).</summary>
    internal void DestroyAll(ComponentRegistry registry)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--) SceneObject.Destroy(scene.RootObjects[i]);
        registry.ProcessDestructions();
    }

    /// <summary>Destroys the old scene's objects with their hooks, then builds the new one.</summary>
    internal void ApplyPendingLoad(ComponentRegistry registry)
    {
        if (pendingLoad is not { } entry) return;
        pendingLoad = null;
        var old = ActiveScene;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--) SceneObject.Destroy(old.RootObjects[i]);
        registry.ProcessDestructions();
        ActiveScene = new Scene(entry.Name, entry.BuildIndex);
        try
        {
            entry.Build(ActiveScene);
        }
        catch (Exception e)
        {
            // What was built before the failure stays, so the app keeps running and shows what it has.
            EngineContext.Current.RecordFault($"building scene '{entry.Name}'", e);
            EngineContext.Current.Log.Error($"Building scene '{entry.Name}' failed: {e}");
        }
    }
}
