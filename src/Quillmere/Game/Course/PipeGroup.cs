using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Events;

namespace Quillmere.Game.Course;

/// <summary>A pipe pair: places its two pipes around a random gap and returns to the pool after leaving the view.</summary>
public sealed class PipeGroup : Component
{
    private readonly float minDistance = 5f;
    private readonly float maxDistance = 7f;
    private bool subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        EventCenter.AddListener(EventType.PlayerRevie, Hide);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (subscribed) EventCenter.RemoveListener(EventType.PlayerRevie, Hide);
    }

    /// <summary>Gives the pair a random height and gap: "Down" at d, "Up" at d + 15 + r (clamped).</summary>
    public void SetPipe()
    {
        var d = Rng.Range(-5f, -10f);
        var r = Rng.Range(minDistance, maxDistance);
        SceneObject.FindChild("Down")!.Transform.LocalPosition = new Vector3(0f, d, 0f);
        SceneObject.FindChild("Up")!.Transform.LocalPosition = new Vector3(0f, UpperPipeHeight(d, r), 0f);
    }

    /// <summary>Returns the pair to the pool.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Local height of the upper pipe for a lower pipe at <paramref name="d"/> and a spread <paramref name="r"/>.</summary>
    internal static float UpperPipeHeight(float d, float r) => Math.Clamp(d + 15f + r, 3f, 16.5f);

    /// <inheritdoc />
    protected override void OnBecameInvisible()
    {
        // Hiding the pair also takes it out of view; that must not schedule a hide of its next flight.
        if (!SceneObject.ActiveInHierarchy) return;
        Invoke(nameof(Hide), 1f);
    }

    /// <inheritdoc />
    protected override void OnDisable() => CancelInvoke();
}
