namespace Quillmere.Engine;

/// <summary>
/// A node of a scene: name, tag, active flag, a transform, child objects and components.
/// A new object joins the scene of its parent, or else the active scene. A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;

    internal bool Destroyed;
    internal bool DestroyRequested;

    /// <summary>Creates an object under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? EngineContext.Current.Scenes.ActiveScene;
        if (parent is null) Scene.AddRoot(this);
        else AttachTo(parent);
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => parent;

    /// <summary>The direct children, in order of attachment.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The components, in order of addition.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.parent)
                if (!o.activeSelf || o.Destroyed) return false;
            return true;
        }
    }

    /// <summary>Activates or deactivates the object; deactivation runs OnDisable, first activation runs Awake.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || Destroyed) return;
        var parentActive = parent is null || parent.ActiveInHierarchy;
        if (!value)
        {
            if (parentActive) NotifyDisabled(this);
            activeSelf = false;
            return;
        }
        activeSelf = true;
        if (parentActive) AwakeSubtree(this);
    }

    /// <summary>Adds a component of type T; its Awake runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        var context = EngineContext.Current;
        context.Registry.Add(component);
        component.OnAttached();
        if (ActiveInHierarchy)
        {
            component.Awoken = true;
            component.Guard(CallbackKind.Awake);
        }
        return component;
    }

    /// <summary>The first live component assignable to T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Adds every live component assignable to T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first; inactive children are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The direct child named <paramref name="name"/> (active or not), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
            if (!child.Destroyed && child.Name == name) return child;
        return null;
    }

    /// <summary>Moves the object under another parent (or to the scene root), keeping its local transform.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var wasActive = ActiveInHierarchy;
        if (parent is null) Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        parent = null;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            AttachTo(newParent);
        }
        var isActive = ActiveInHierarchy;
        if (wasActive && !isActive) NotifyDisabled(this);
        else if (!wasActive && isActive) AwakeSubtree(this);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (parent is not null) throw new InvalidOperationException($"Only root objects survive scene loads; '{Name}' has a parent.");
        var keep = EngineContext.Current.Scenes.PersistentScene;
        if (Scene == keep) return;
        Scene.RemoveRoot(this);
        MoveToScene(this, keep);
        keep.AddRoot(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.Destroyed || sceneObject.DestroyRequested) return;
        sceneObject.DestroyRequested = true;
        EngineContext.Current.Registry.RequestDestroy(sceneObject);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        EngineContext.Current.Registry.RequestDestroy(component);
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Scenes.Find(name);

    /// <summary>The first active object tagged <paramref name="tag"/> in the loaded scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindWithTag(tag);

    /// <summary>The first live component of type T on an active object in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineContext.Current.Scenes.FindObjectOfType<T>();

    /// <summary>Every live component of type T on active objects in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => EngineContext.Current.Scenes.FindObjectsOfType<T>();

    /// <summary>True when both are the same live object, or both are null or destroyed.</summary>
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNull = a is null || a.Destroyed;
        var bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    /// <summary>Negation of <c>==</c>.</summary>
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && Destroyed;

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void RemoveDestroyedComponent(Component component) => components.Remove(component);

    internal void DetachFromParentForDestruction()
    {
        if (parent is null) Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        parent = null;
    }

    private void AttachTo(SceneObject newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        if (Scene != newParent.Scene) MoveToScene(this, newParent.Scene);
    }

    private static void MoveToScene(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (var child in o.children) MoveToScene(child, scene);
    }

    private static void AwakeSubtree(SceneObject o)
    {
        if (!o.activeSelf || o.Destroyed) return;
        for (var i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.Awoken || c.Destroyed) continue;
            c.Awoken = true;
            c.Guard(CallbackKind.Awake);
        }
        for (var i = 0; i < o.children.Count; i++) AwakeSubtree(o.children[i]);
    }

    private static void NotifyDisabled(SceneObject o)
    {
        if (!o.activeSelf) return;
        for (var i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.Awoken && c.Enabled && !c.Destroyed) c.Guard(CallbackKind.OnDisable);
        }
        for (var i = 0; i < o.children.Count; i++) NotifyDisabled(o.children[i]);
    }
}
