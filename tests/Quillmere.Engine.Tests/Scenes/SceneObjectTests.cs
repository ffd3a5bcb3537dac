/*
 * Covers the object tree: templates, lookups, inherited activity and reparenting. The tests build
 * small trees directly in the active scene and, with no frame stepped, check the result at once,
 * so these operations must take effect immediately. Recorder shows when creation hooks run, and
 * Marker is a bare component to search for by type.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Scenes;

public sealed class SceneObjectTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TemplateCopiesAFreshTreeUnderTheParent_AndItsCreationHooksRunAtOnce()
    {
        var journal = new List<string>();
        var scene = SceneManager.ActiveScene;
        // The builder runs anew for each Instantiate and receives the target parent, so it must
        // attach its root there and return it.
        scene.RegisterTemplate("PipeGroup", parent =>
        {
            var root = new SceneObject("PipeGroup", parent) { Tag = "PipeGroup" };
            root.AddComponent(new Recorder { Journal = journal, Label = "root", LogFrames = false });
            _ = new SceneObject("Down", root) { Tag = "Pipe" };
            _ = new SceneObject("Up", root) { Tag = "Pipe" };
            return root;
        });
        var pool = new SceneObject("pool");

        var a = scene.Instantiate("PipeGroup", pool);
        var b = scene.Instantiate("PipeGroup", pool);

        // One Awake per copy, already written although no frame has run.
        Assert.Equal(["root.Awake", "root.Awake"], journal);
        Assert.NotSame(a, b);
        // Children keep the order in which they were added.
        Assert.Equal([a, b], pool.Children);
        Assert.NotNull(a.FindChild("Down"));
        Assert.NotSame(a.FindChild("Up"), b.FindChild("Up"));
        Assert.Null(a.FindChild("Sideways"));
        Assert.Throws<KeyNotFoundException>(() => scene.Instantiate("Missing", pool));
    }

    [Fact]
    public void FindersSeeOnlyActiveObjects_FindChildSeesInactiveChildren()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        var panel = new SceneObject("panel");
        // Stays active itself; the finders miss it only because its parent is switched off.
        var hidden = new SceneObject("hidden", panel) { Tag = "Hidden" };
        hidden.AddComponent<Marker>();
        panel.SetActive(false);

        Assert.Same(player, SceneObject.FindWithTag("Player"));
        Assert.Same(player, SceneObject.Find("Player"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.FindWithTag("Hidden"));
        Assert.Null(SceneObject.FindObjectOfType<Marker>());
        Assert.Same(hidden, panel.FindChild("hidden"));

        panel.SetActive(true);
        Assert.NotNull(SceneObject.FindObjectOfType<Marker>());
        Assert.Single(SceneObject.FindObjectsOfType<Marker>());
        Assert.NotNull(panel.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void ActiveInHierarchyFollowsTheAncestors()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        root.SetActive(false);
        // A parent's switch leaves the child's own flag alone, which is why switching the root on
        // again is enough to restore it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void ReparentingKeepsLocalValues_AndRefusesCycles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        a.Transform.LocalPosition = new Vector3(1, 2, 0);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With an unscaled, unrotated parent the positions add up: (1, 2, 0) + (1, 0, 0) = (2, 2,
        // 0).
        Assert.Equal(new Vector3(2, 2, 0), b.Transform.Position);
        // b is already a child of a, so this would close a loop; the refusal leaves the tree
        // usable for the next call.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        b.SetParent(null);
        // The local (1, 0, 0) is kept and now counts from the scene root, so the object moves in
        // the world from (2, 2, 0).
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Position);
        Assert.Contains(b, SceneManager.ActiveScene.RootObjects);
    }

    private sealed class Marker : Component;
}
