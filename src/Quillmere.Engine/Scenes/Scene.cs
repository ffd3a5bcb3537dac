namespace Quillmere.Engine;

/// <summary>A loaded scene: its root objects and the named templates it can copy.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> templates = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's index in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>The root objects, in order of creation.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>
    /// Registers a template: <paramref name="build"/> makes a fresh object tree under the given parent
    /// (null for a root) and returns its root.
    /// </summary>
    public void RegisterTemplate(string name, Func<SceneObject?, SceneObject> build) => templates[name] = build;

    /// <summary>Makes a copy of the named template under <paramref name="parent"/>; creation hooks run at once.</summary>
    public SceneObject Instantiate(string templateName, SceneObject? parent = null)
    {
        if (!templates.TryGetValue(templateName, out var build))
            throw new KeyNotFoundException($"Scene '{Name}' has no template named '{templateName}'.");
        var made = build(parent);
        if (made.Parent != parent) made.SetParent(parent);
        return made;
    }

    /// <summary>The first active object with that name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, name, byTag: false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, tag, byTag: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results);
        return results;
    }

    /// <summary>Adds every live component of type T on active objects to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var root in roots) Collect(root, results);
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    private static SceneObject? FindActive(SceneObject o, string key, bool byTag)
    {
        if (!o.ActiveSelf || !o.IsAlive) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        foreach (var child in o.Children)
        {
            var found = FindActive(child, key, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Collect<T>(SceneObject o, List<T> results) where T : class
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        o.GetComponents(results);
        foreach (var child in o.Children) Collect(child, results);
    }
}
