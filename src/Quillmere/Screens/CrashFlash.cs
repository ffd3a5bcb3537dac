using Quillmere.Engine;
using Quillmere.Game.Events;

namespace Quillmere.Screens;

/// <summary>A white flash over the whole screen when the body crashes, fading out in a third of a second.</summary>
public sealed class CrashFlash : Component
{
    private const float Seconds = 0.35f;
    private const float Strength = 0.75f;

    /// <summary>The full-screen picture that flashes.</summary>
    public Image flash = null!;

    private float since = Seconds;
    private bool subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener<int>(EventType.PlayerDie, Flash);
        subscribed = true;
        flash.Color = flash.Color with { A = 0f };
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener<int>(EventType.PlayerDie, Flash);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (since >= Seconds) return;
        since += Time.UnscaledDeltaTime;
        flash.Color = flash.Color with { A = Strength * (1f - Math.Clamp(since / Seconds, 0f, 1f)) };
    }

    private void Flash(int score)
    {
        since = 0f;
        flash.Color = flash.Color with { A = Strength };
    }
}
