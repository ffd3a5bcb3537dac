using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>A black cover over the whole window that clears in a third of a second as a scene opens.</summary>
public sealed class SceneFade : Component
{
    /// <summary>Length of the fade, seconds of real time.</summary>
    public const float Seconds = 0.35f;

    /// <summary>The cover.</summary>
    public Image cover = null!;

    private float since;

    /// <inheritdoc />
    protected override void Update()
    {
        since += Time.UnscaledDeltaTime;
        var t = Math.Clamp(since / Seconds, 0f, 1f);
        cover.Color = cover.Color with { A = 1f - t * t * (3f - 2f * t) };
        if (t >= 1f) cover.SceneObject.SetActive(false);
    }
}
