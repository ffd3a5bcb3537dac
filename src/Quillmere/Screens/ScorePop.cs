using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Events;

namespace Quillmere.Screens;

/// <summary>Makes the in-flight score swell and settle back each time a gap is passed.</summary>
public sealed class ScorePop : Component
{
    private const float Peak = 1.35f;
    private const float Seconds = 0.25f;

    private float since = Seconds;
    private bool subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener<int>(EventType.UpdateGameScore, Pop);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener<int>(EventType.UpdateGameScore, Pop);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (since >= Seconds) return;
        since += Time.DeltaTime;
        var t = Math.Clamp(since / Seconds, 0f, 1f);
        // Up fast, then back down with a slight ease.
        var s = 1f + (Peak - 1f) * (t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f * (2f - (t - 0.3f) / 0.7f));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Pop(int score) => since = 0f;
}
