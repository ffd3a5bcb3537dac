namespace Quillmere.Engine;

/// <summary>Tweening: animates scene objects over time on the engine's frame clock.</summary>
public static class Tween
{
    /// <summary>Animates the local y scale of <paramref name="target"/> to <paramref name="to"/> over <paramref name="seconds"/>, then runs <paramref name="onComplete"/>.</summary>
    public static ScaleYTween ScaleY(SceneObject target, float to, float seconds, Action? onComplete = null)
    {
        var tween = new ScaleYTween(target, to, seconds, onComplete);
        EngineContext.Current.Scheduler.AddTween(tween);
        return tween;
    }
}
