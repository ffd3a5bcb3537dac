namespace Quillmere.Engine;

/// <summary>A linear animation of an object's local y scale, then a completion action.</summary>
public sealed class ScaleYTween
{
    private readonly SceneObject target;
    private readonly float to;
    private readonly float seconds;
    private readonly Action? onComplete;
    private float from;
    private float elapsed;
    private bool begun;

    internal ScaleYTween(SceneObject target, float to, float seconds, Action? onComplete)
    {
        this.target = target;
        this.to = to;
        this.seconds = seconds;
        this.onComplete = onComplete;
    }

    /// <summary>True once finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Moves the animation on by <paramref name="deltaTime"/>; false once it is over.</summary>
    internal bool Advance(float deltaTime, EngineLog log)
    {
        if (IsDone || !target.IsAlive) return false;
        if (!begun)
        {
            // The start value is read on the first frame so that a scale set right after the call counts.
            from = target.Transform.LocalScale.Y;
            begun = true;
        }
        elapsed += deltaTime;
        var t = seconds <= 0 ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
        var scale = target.Transform.LocalScale;
        target.Transform.LocalScale = scale with { Y = from + (to - from) * t };
        if (t < 1f) return true;
        IsDone = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            EngineContext.Current.RecordFault($"tween completion on '{target.Name}'", e);
            log.Error($"Tween completion on '{target.Name}' failed: {e}");
        }
        return false;
    }
}
