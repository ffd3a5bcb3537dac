/*
 * Runs timed work once per frame, between Update and LateUpdate: due calls first, then tweens,
 * then coroutines. Calls and coroutines wait on game time and so stand still at time scale 0,
 * while tweens advance by real time. Callbacks may add to or cancel from these lists while they
 * are being walked, so the loops go by index up to a count taken at the start.
 */
using System.Collections;
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>Delayed method calls, coroutines and tweens: the timed work of a frame.</summary>
public sealed class Scheduler
{
    private readonly record struct DelayedCall(Component Target, MethodInfo Method, double Due);

    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

    private readonly FrameClock clock;
    private readonly EngineLog log;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Coroutine> coroutines = [];
    private readonly List<ScaleYTween> tweens = [];

    internal Scheduler(FrameClock clock, EngineLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Number of pending delayed calls, running coroutines and tweens.</summary>
    public int PendingCount => calls.Count + coroutines.Count + tweens.Count;

    internal void Invoke(Component target, string methodName, float delaySeconds)
    {
        var method = FindMethod(target.GetType(), methodName);
        if (method is null)
        {
            log.Error($"Invoke: {target.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        // A negative delay counts as zero: at game time 2, a delay of 0.5 is due at 2.5 and a
        // delay of -1 at 2.
        calls.Add(new DelayedCall(target, method, clock.Seconds + Math.Max(0, delaySeconds)));
    }

    internal void CancelInvokes(Component target) => calls.RemoveAll(c => ReferenceEquals(c.Target, target));

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine, clock.FrameCount);
        // The first stretch, up to the first yield, runs inside this call; a routine that ends
        // there is never listed.
        coroutine.Advance(clock.Seconds);
        if (!coroutine.IsDone) coroutines.Add(coroutine);
        return coroutine;
    }

    internal void AddTween(ScaleYTween tween) => tweens.Add(tween);

    /// <summary>Runs due calls, then advances tweens and coroutines by one frame.</summary>
    internal void RunFrame()
    {
        RunDueCalls();
        RunTweens();
        RunCoroutines();
    }

    private void RunDueCalls()
    {
        // Calls scheduled by a call run next frame at the earliest.
        var count = calls.Count;
        // The clock adds up rounded frame times, so the small tolerance keeps a call from slipping
        // a frame when the sum lands just short of its due time.
        var now = clock.Seconds + 1e-6;
        // After a removal the next call slides into slot i, so i stays put; the second bound is
        // needed because a called method may cancel calls and shorten the list.
        for (var i = 0; i < count && i < calls.Count;)
        {
            var call = calls[i];
            if (call.Due > now)
            {
                i++;
                continue;
            }
            // Removed before it is invoked, since the method may change the list and make i point
            // elsewhere.
            calls.RemoveAt(i);
            count--;
            if (!call.Target.IsAlive) continue;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is reported.
                call.Target.ReportFailure(call.Method.Name, e.InnerException ?? e);
            }
        }
    }

    private void RunTweens()
    {
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count;)
        {
            var tween = tweens[i];
            // Tweens animate the UI, which moves on while the game is paused.
            if (tween.Advance(clock.UnscaledDeltaTime, log))
            {
                i++;
                continue;
            }
            tweens.RemoveAt(i);
            count--;
        }
    }

    private void RunCoroutines()
    {
        var now = clock.Seconds + 1e-6;
        var count = coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = coroutines[i];
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive || !co.Owner.SceneObject.ActiveInHierarchy)
            {
                // Deactivating the object ends the routine for good; it does not pause it.
                co.Stop();
                continue;
            }
            // The frame check stops a coroutine started in this frame's Update from advancing
            // twice in one frame.
            if (co.ResumeAt > now || co.StartFrame == clock.FrameCount) continue;
            co.Advance(clock.Seconds);
        }
        coroutines.RemoveAll(static c => c.IsDone);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // Reflection does not return a base class's private methods for a derived type, so
            // each level is searched by itself, most derived first.
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, InstanceMethods | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A miss is stored as null too, so an unknown name is searched once per type.
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
