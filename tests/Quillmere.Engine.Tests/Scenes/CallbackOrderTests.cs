/*
 * Pins down when the engine calls each component hook: creation, start, fixed steps, updates,
 * disabling, destruction and scene changes. Most tests attach Recorders that write into one shared
 * journal, step the engine by hand and compare the journal with an exact list. Clearing the
 * journal between steps limits a check to the frames that matter. The small components at the end
 * act from inside Update, because creating, loading or destroying during a frame is what the
 * deferral rules are about.
 */
namespace Quillmere.Engine.Tests.Scenes;

public sealed class CallbackOrderTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> journal = [];

    // Short enough that no fixed step falls due in these tests.
    private const float ShortFrame = 0.004f;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Sets the journal and label before attaching, because Awake runs inside AddComponent on an
    /// active object; set afterwards, its entry would go to the Recorder's own default list.
    /// </summary>
    private Recorder Make(string label, SceneObject? parent = null)
    {
        var o = new SceneObject(label, parent);
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void EveryAwakeRunsBeforeAnyStart_AndStartBeforeTheFirstUpdate()
    {
        SceneManager.AddToBuild("Main", _ =>
        {
            Make("a");
            Make("b");
        });
        SceneManager.LoadScene("Main");
        // 0.01 s is less than the 0.02 s fixed step, so no FixedUpdate appears in the list.
        engine.Context.Step(0.01f);

        Assert.Equal(["a.Awake", "b.Awake", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    [Fact]
    public void LateUpdateRunsAfterEveryUpdate_AndFixedStepsBeforeUpdate()
    {
        Make("a");
        Make("b");
        engine.Context.Step(0.02f);
        // Drops the entries of the first frame, with Awake and Start, leaving one ordinary frame
        // to compare.
        journal.Clear();
        engine.Context.Step(0.02f);

        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    /// <summary>
    /// Steps are elapsed time over 0.02 s: 60 frames of 1/60 s are 1 s and give 50. Frames of 0.01
    /// s get a step only every second frame on average. At 0.5 s the cap of five applies to each
    /// frame, so 3 * 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(60, 1f / 60f, 50)]
    [InlineData(30, 1f / 30f, 50)]
    [InlineData(100, 0.01f, 50)]
    [InlineData(3, 0.5f, 15)] // a long frame is capped at five steps
    [InlineData(10, 0.02f, 10)]
    public void FixedStepCountFollowsElapsedTime(int frames, float delta, int expectedSteps)
    {
        var counter = new SceneObject("counter").AddComponent<FixedCounter>();
        engine.Context.RunFrames(frames, delta);
        Assert.Equal(expectedSteps, counter.Steps);
        // Inside FixedUpdate, Time.DeltaTime reads the fixed step, whatever the frame's own delta
        // is.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsOnTheNextFrame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Can be set after attaching, since Spawner reads it only in Update.
        spawner.Journal = journal;
        engine.Context.Step(ShortFrame);
        // The child is created in the middle of the update pass: its Awake runs at once, but it
        // gets neither Start nor LateUpdate in that same frame.
        Assert.Equal(["child.Awake"], journal);
        engine.Context.Step(ShortFrame);
        Assert.Equal(["child.Awake", "child.Start", "child.Update", "child.LateUpdate"], journal);
    }

    [Fact]
    public void InactiveObjectsGetNoFrameHooks_AndAwakeWaitsForActivation()
    {
        var parent = new SceneObject("parent");
        // Must come before the child is made, or the child's Awake would run on creation.
        parent.SetActive(false);
        var child = Make("child", parent);
        engine.Context.Step(ShortFrame);
        Assert.Empty(journal);

        parent.SetActive(true);
        engine.Context.Step(ShortFrame);
        Assert.Equal(["child.Awake", "child.Start", "child.Update", "child.LateUpdate"], journal);

        journal.Clear();
        parent.SetActive(false);
        engine.Context.Step(ShortFrame);
        // The child is disabled through its parent, and the following frame adds nothing more.
        Assert.Equal(["child.OnDisable"], journal);
        Assert.False(child.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentGetsOnDisableOnceAndNoMoreFrames()
    {
        var r = Make("r");
        engine.Context.Step();
        journal.Clear();
        r.Enabled = false;
        // Repeating the same value is not a change, so it must not raise a second OnDisable.
        r.Enabled = false;
        engine.Context.Step();
        Assert.Equal(["r.OnDisable"], journal);
    }

    [Fact]
    public void SceneLoadDestroysOldObjectsWithHooks_AtTheEndOfTheFrame_ButKeepsSurvivors()
    {
        SceneManager.AddToBuild("First", _ =>
        {
            var parent = Make("old");
            Make("oldChild", parent.SceneObject);
            Make("keeper").SceneObject.DontDestroyOnLoad();
        });
        SceneManager.AddToBuild("Second", _ => Make("new"));
        SceneManager.LoadScene(0);
        engine.Context.Step();
        // Keeps a reference from before the load, to test the destroyed object itself later.
        var old = SceneObject.Find("old");
        Assert.NotNull(old);

        journal.Clear();
        // Silences the frame hooks of the existing Recorders, so only creation and teardown
        // entries remain.
        foreach (var r in SceneObject.FindObjectsOfType<Recorder>()) r.LogFrames = false;
        var loader = new SceneObject("loader").AddComponent<LoadOnUpdate>();
        loader.SceneName = "Second";
        engine.Context.Step();

        // OnDisable goes from parent to child, OnDestroy from child to parent, and both finish
        // before the new scene's Awake. The new object has no Update entry because it is built
        // after the frame's updates, and the keeper gets no hook at all.
        Assert.Equal(["old.OnDisable", "oldChild.OnDisable", "oldChild.OnDestroy", "old.OnDestroy", "new.Awake"], journal);
        // The variable still holds an object; it is the overloaded == that reports a destroyed one
        // as null.
        Assert.True(old == null);
        Assert.Null(SceneObject.Find("old"));
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame_AndDestroyedComponentsCompareEqualToNull()
    {
        var r = Make("victim");
        engine.Context.Step(ShortFrame);
        journal.Clear();
        // The destruction is asked for during Update, yet the victim still gets its LateUpdate
        // before the teardown hooks.
        var killer = new SceneObject("killer").AddComponent<DestroyOnUpdate>();
        killer.Target = r.SceneObject;
        engine.Context.Step(ShortFrame);

        Assert.Equal(["victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy"], journal);
        Assert.False(r.IsAlive);
        Assert.True(r == null);
        Recorder? none = null;
        Assert.True(r == none);
        // The killer is still alive and calls Destroy on the dead target again; the count staying
        // at 4 shows that this raises no further hooks.
        engine.Context.Step(ShortFrame);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void AFailingSceneBuilderIsLoggedAndKeepsWhatItBuilt()
    {
        SceneManager.AddToBuild("Broken", _ =>
        {
            Make("built");
            throw new InvalidOperationException("builder broke");
        });
        SceneManager.LoadScene("Broken");
        engine.Context.Step(ShortFrame);
        Assert.Contains(engine.Errors, e => e.Contains("Building scene 'Broken' failed") && e.Contains("builder broke"));
        // The object made before the throw stays in the scene and gets its updates.
        Assert.Contains("built.Update", journal);
    }

    [Fact]
    public void AStalledFrameCountsAsAThirdOfASecondAtMost()
    {
        engine.Context.Step(5f);
        Assert.Equal(FrameClock.MaxDeltaTime, Time.DeltaTime);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnCallback()
    {
        // Created before the good object, so its exceptions come first in each pass and would
        // block the other if they were not caught one by one.
        new SceneObject("bad").AddComponent<Thrower>();
        var good = Make("good");
        engine.Context.RunFrames(2);

        Assert.Contains("good.Update", journal);
        // One entry for each of the two frames, although the thrower fails in both.
        Assert.Equal(2, journal.Count(j => j == "good.LateUpdate"));
        var error = Assert.Single(engine.Errors, e => e.Contains("Thrower.Start"));
        Assert.Contains("boom in start", error);
        Assert.Contains("at Quillmere.Engine.Tests.Scenes.Thrower.Start", error); // stack trace
        // The same fault on the next frame is counted, not written again.
        Assert.Single(engine.Errors, e => e.Contains("Thrower.Update"));
        Assert.True(good.IsAlive);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public List<float> Deltas { get; } = [];
        protected override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal { get; set; } = [];
        /// <summary>
        /// Limits the spawner to one child; without it each frame would add another.
        /// </summary>
        private bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            new SceneObject("child").AddComponent(new Recorder { Journal = Journal, Label = "child" });
        }
    }

    private sealed class LoadOnUpdate : Component
    {
        public string SceneName { get; set; } = "";
        protected override void Update() => SceneManager.LoadScene(SceneName);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? Target { get; set; }
        protected override void Update() => SceneObject.Destroy(Target);
    }
}

/// <summary>
/// Declared at namespace level because the stack trace check expects the name Scenes.Thrower.Start;
/// nested in the test class, its name would include that class.
/// </summary>
public sealed class Thrower : Component
{
    protected override void Start() => throw new InvalidOperationException("boom in start");
    protected override void Update() => throw new InvalidOperationException("boom in update");
}
