/*
 * Exercises the work a component can put off to later frames: Invoke by method name, coroutines
 * and tweens. Each test attaches a Probe or a plain object to a fresh engine, steps the clock by
 * hand and checks counters or step lists between frames. The iterators at the end feed the
 * coroutine tests, and Probe counts what the scheduler called.
 */
using System.Collections;
using System.Numerics;

namespace Quillmere.Engine.Tests.Loop;

public sealed class SchedulerTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void InvokeCallsTheNamedMethodOnceWhenItsDelayHasPassed()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        engine.Context.Step(0.1f);
        // The delay runs from the 0.1 s already on the clock: nine more frames make 0.9 s and the
        // tenth completes the 1 s.
        probe.Invoke("Hide", 1f);

        engine.Context.RunFrames(9, 0.1f);
        Assert.Equal(0, probe.Hides);
        engine.Context.Step(0.1f);
        Assert.Equal(1, probe.Hides);
        engine.Context.RunFrames(20, 0.1f);
        Assert.Equal(1, probe.Hides);
    }

    [Fact]
    public void InvokeOfAPrivateMethodWorks_AMissingMethodIsLogged_ADestroyedTargetIsSkipped()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Invoke("Secret", 0f);
        // A bad name does not throw to the caller here; it shows up only as a logged error, which
        // the test finds after the step.
        probe.Invoke("NoSuchMethod", 0f);
        engine.Context.Step();
        Assert.True(probe.SecretCalled);
        Assert.Contains(engine.Errors, e => e.Contains("NoSuchMethod"));

        probe.Invoke("Hide", 0.5f);
        // The object is destroyed while the call is still pending, so the scheduler has to notice
        // the dead target when the delay ends.
        SceneObject.Destroy(probe.SceneObject);
        engine.Context.RunFrames(60);
        Assert.Equal(0, probe.Hides);
    }

    [Fact]
    public void AnInvokedMethodThatThrowsIsLoggedAndTheLoopGoesOn()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Invoke("Fail", 0f);
        // Queued after Fail and due in the same step, so it runs only if the exception is caught
        // per call.
        probe.Invoke("Hide", 0f);
        engine.Context.Step();
        Assert.Contains(engine.Errors, e => e.Contains("delayed failure"));
        Assert.Equal(1, probe.Hides);
    }

    [Fact]
    public void CoroutineRunsToItsFirstYieldAtOnce_ThenOneStepPerFrame_AndWaitsForSeconds()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var steps = new List<int>();
        // The first 1 is added inside StartCoroutine itself, before any frame. The next step adds
        // 2 and begins the 0.25 s wait; frames of 0.1 s bring it to 0.1, 0.2 and 0.3, so 3 appears
        // on the third of them.
        probe.StartCoroutine(Routine(steps));
        Assert.Equal([1], steps);
        engine.Context.Step(0.1f);
        Assert.Equal([1, 2], steps);
        engine.Context.Step(0.1f);
        Assert.Equal([1, 2], steps); // waiting 0.25 s
        engine.Context.RunFrames(2, 0.1f);
        Assert.Equal([1, 2, 3], steps);
    }

    [Fact]
    public void CoroutineStopsWithItsObject()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        var steps = new List<int>();
        var routine = probe.StartCoroutine(Forever(steps));
        engine.Context.Step();
        probe.SceneObject.SetActive(false);
        engine.Context.RunFrames(3);
        Assert.True(routine.IsDone);
        // One entry comes from the start and one from the single active frame; the three inactive
        // frames add none.
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void TweenAnimatesLocalYScaleLinearly_ThenRunsItsCompletionOnce()
    {
        var box = new SceneObject("box");
        // Y starts at 0 and X at 1, so half of the 0.25 s gives Y = 0.5, while an X still at 1
        // shows that only Y is animated.
        box.Transform.LocalScale = new Vector3(1, 0, 1);
        var completed = 0;
        Tween.ScaleY(box, 1f, 0.25f, () => completed++);

        engine.Context.Step(0.125f);
        Assert.Equal(0.5f, box.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, box.Transform.LocalScale.X);
        Assert.Equal(0, completed);
        engine.Context.Step(0.125f);
        Assert.Equal(1f, box.Transform.LocalScale.Y, 4);
        Assert.Equal(1, completed);
        engine.Context.RunFrames(5);
        Assert.Equal(1, completed);
    }

    private static IEnumerator Routine(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        steps.Add(2);
        yield return new WaitForSeconds(0.25f);
        steps.Add(3);
    }

    private static IEnumerator Forever(List<int> steps)
    {
        while (true)
        {
            // Adds 0, 1, 2 and so on, one per resume, and never ends by itself; only the engine
            // can stop it.
            steps.Add(steps.Count);
            yield return null;
        }
    }

    private sealed class Probe : Component
    {
        public int Hides;
        public bool SecretCalled;
        public void Hide() => Hides++;
        public void Fail() => throw new InvalidOperationException("delayed failure");
        /// <summary>
        /// Private on purpose: only a lookup by name that includes non-public methods can reach it.
        /// </summary>
        private void Secret() => SecretCalled = true;
    }
}
