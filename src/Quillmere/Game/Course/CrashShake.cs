using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Game.Course;

/// <summary>
/// The shake switch's effect: a short shake of the camera when the body crashes, while the switch is on. It also
/// flips the stored switch when the shake button is pressed.
/// </summary>
public sealed class CrashShake : Component
{
    /// <summary>Length of the shake, seconds.</summary>
    public const float Seconds = 0.4f;

    /// <summary>Largest offset, world units, at the start of the shake.</summary>
    public const float Amplitude = 0.3f;

    private Vector3 rest;
    private float since = Seconds;
    private bool subscribed;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => since < Seconds;

    /// <inheritdoc />
    protected override void Start()
    {
        rest = Transform.Position;
        EventCenter.AddListener<int>(EventType.PlayerDie, Shake);
        EventCenter.AddListener(EventType.ShakeBtnClick, FlipSwitch);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventCenter.RemoveListener<int>(EventType.PlayerDie, Shake);
        EventCenter.RemoveListener(EventType.ShakeBtnClick, FlipSwitch);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!IsShaking) return;
        since += Time.UnscaledDeltaTime;
        var fade = 1f - Math.Clamp(since / Seconds, 0f, 1f);
        // Two incommensurate frequencies, so the shake does not look like a simple wobble.
        var dx = MathF.Sin(since * 71f) * Amplitude * fade;
        var dy = MathF.Sin(since * 53f + 1.3f) * Amplitude * fade;
        Transform.Position = rest + new Vector3(dx, dy, 0f);
        if (!IsShaking) Transform.Position = rest;
    }

    private void Shake(int score)
    {
        if (!DataManager.Instance!.ShakeOn) return;
        since = 0f;
    }

    private static void FlipSwitch() => DataManager.Instance!.ShakeOn = !DataManager.Instance.ShakeOn;
}
