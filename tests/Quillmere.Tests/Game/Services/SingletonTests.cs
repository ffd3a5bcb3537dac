/*
 * Checks the static Instance slot of the game's single components: who takes it, what becomes of a
 * second component of the same type, and when the slot is free again. After adding a duplicate or
 * destroying an object, the tests step at least one frame before they look at what is left.
 */
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Services;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Services;

public sealed class SingletonTests : EngineFixture
{
    [Fact]
    public void InstanceIsEmptyBeforeAnyComponentExists()
    {
        _ = new SceneObject("Unrelated");
        Assert.Null(DataManager.Instance);
        Assert.Null(UiManager.Instance);
    }

    [Fact]
    public void TheFirstTakesTheSlotAndADuplicateRemovesItsWholeObject()
    {
        var first = new SceneObject("First").AddComponent<DataManager>();
        var second = new SceneObject("Second");
        // An unrelated component on the duplicate's object: its death shows that the whole object
        // goes, not just the second DataManager.
        var extra = second.AddComponent<GroundLikeMarker>();
        second.AddComponent<DataManager>();

        Frames(1);

        Assert.Same(first, DataManager.Instance);
        Assert.False(second.IsAlive);
        Assert.False(extra.IsAlive);
    }

    [Fact]
    public void ADestroyedInstanceCountsAsEmpty()
    {
        var first = new SceneObject("First");
        first.AddComponent<DataManager>();
        SceneObject.Destroy(first);
        Frames(1);
        Assert.True(DataManager.Instance == null);

        var next = new SceneObject("Next").AddComponent<DataManager>();

        Assert.Same(next, DataManager.Instance);
    }

    [Fact]
    public void SlotsOfDifferentTypesAreSeparate()
    {
        var data = new SceneObject("Data").AddComponent<DataManager>();
        var adverts = new SceneObject("Adverts").AddComponent<admobdemo>();

        Assert.Same(data, DataManager.Instance);
        Assert.Same(adverts, admobdemo.Instance);
    }

    [Fact]
    public void AKeptInstanceSurvivesASceneLoadAndTheNewCopyRemovesItself()
    {
        // The build step runs at each load, so the second load makes another DataManager beside
        // the one kept by DontDestroy; after two more frames just the first may be left.
        SceneManager.AddToBuild("Plain", scene => new SceneObject("Data").AddComponent(new DataManager { DontDestroy = true }));
        SceneManager.LoadScene(0);
        Frames(1);
        var kept = DataManager.Instance;

        SceneManager.LoadScene(0);
        Frames(2);

        Assert.NotNull(kept);
        Assert.Same(kept, DataManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<DataManager>());
    }

    private sealed class GroundLikeMarker : Component;
}
