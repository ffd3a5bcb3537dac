/*
 * Holds the engine's components and drives their lifecycle hooks through Guard. EngineLoop merges
 * new components early in a frame, runs Start and the per-frame hooks over the live list, and
 * processes destructions near the end. Additions and destroy requests go into separate queues, so
 * the live list keeps its order and length while a pass walks it by index.
 */
namespace Quillmere.Engine;

/// <summary>
/// Every component of the engine in order of creation, and the queue of pending destructions.
/// Components added during a frame join the per-frame lists at the start of the next one.
/// </summary>
internal sealed class ComponentRegistry
{
    private static readonly Predicate<Component> IsGone = c => c.Destroyed;

    private readonly List<Component> live = [];
    private readonly List<Component> added = [];
    private readonly List<SceneObject> objectsToDestroy = [];
    private readonly List<Component> componentsToDestroy = [];

    public int Count => live.Count + added.Count;

    public void Add(Component component) => added.Add(component);

    public void RequestDestroy(SceneObject o) => objectsToDestroy.Add(o);

    public void RequestDestroy(Component c) => componentsToDestroy.Add(c);

    public void MergeAdded()
    {
        if (added.Count == 0) return;
        // A component can be destroyed while it still waits in this queue, and the sweep after
        // destructions covers the live list alone, so this check is what drops it.
        foreach (var c in added)
            if (!c.Destroyed) live.Add(c);
        added.Clear();
    }

    /// <summary>Start for every awake, active component that has not started yet.</summary>
    public void RunStarts()
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            // One skipped here stays unstarted and is looked at again on the next pass, so a
            // component enabled later gets its Start then.
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            // Set before the hook runs, so a Start that fails is not repeated on the next pass.
            c.Started = true;
            c.Guard(CallbackKind.Start);
        }
    }

    /// <summary>One per-frame hook on every started, active component.</summary>
    public void Run(CallbackKind kind)
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            c.Guard(kind);
        }
    }

    /// <summary>Destroys what was asked for (and what those hooks ask for in turn).</summary>
    public void ProcessDestructions()
    {
        // Component requests go before object requests, newest first; what a hook requests
        // meanwhile is handled in this same loop.
        while (objectsToDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            if (componentsToDestroy.Count > 0)
            {
                var c = componentsToDestroy[^1];
                componentsToDestroy.RemoveAt(componentsToDestroy.Count - 1);
                DestroyComponent(c);
                continue;
            }
            var o = objectsToDestroy[^1];
            objectsToDestroy.RemoveAt(objectsToDestroy.Count - 1);
            DestroyObject(o);
        }
        live.RemoveAll(IsGone);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Awoken && c.IsActiveAndEnabled) c.Guard(CallbackKind.OnDisable);
        if (c.Awoken) c.Guard(CallbackKind.OnDestroy);
        // Set after both hooks, which therefore still see the component as not destroyed; a
        // duplicate request then ends at the check above.
        c.Destroyed = true;
        c.OnDetached();
        c.SceneObject.RemoveDestroyedComponent(c);
    }

    private static void DestroyObject(SceneObject o)
    {
        if (o.Destroyed) return;
        // The whole tree is disabled, parents first, before any of it is destroyed, children
        // first.
        DisableTree(o);
        DestroyTree(o);
        o.DetachFromParentForDestruction();
    }

    private static void DisableTree(SceneObject o)
    {
        // An inactive object ends the descent, so nothing beneath it gets OnDisable, though
        // DestroyTree still visits it.
        if (!o.ActiveInHierarchy) return;
        for (var i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (c.Awoken && c.IsActiveAndEnabled) c.Guard(CallbackKind.OnDisable);
        }
        for (var i = 0; i < o.Children.Count; i++) DisableTree(o.Children[i]);
    }

    private static void DestroyTree(SceneObject o)
    {
        for (var i = 0; i < o.Children.Count; i++) DestroyTree(o.Children[i]);
        for (var i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (c.Destroyed) continue;
            if (c.Awoken) c.Guard(CallbackKind.OnDestroy);
            c.Destroyed = true;
            c.OnDetached();
        }
        o.Destroyed = true;
    }
}
