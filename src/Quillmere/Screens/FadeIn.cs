using Quillmere.Engine;

namespace Quillmere.Screens;

/// <summary>Fades its card in whenever it is shown, so screens follow each other without a hard cut.</summary>
public sealed class FadeIn : Component
{
    /// <summary>Length of the fade, seconds of real time (it runs in the paused option box too).</summary>
    public float seconds = 0.2f;

    private CanvasGroup group = null!;
    private int lastFrame = -2;
    private float shownFor;

    /// <inheritdoc />
    protected override void Start() => group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <inheritdoc />
    protected override void Update()
    {
        // Updates run only while the card is shown: a gap in the frames means it was just shown again.
        if (Time.FrameCount != lastFrame + 1) shownFor = 0f;
        lastFrame = Time.FrameCount;
        shownFor += Time.UnscaledDeltaTime;
        group.Alpha = seconds <= 0 ? 1f : Math.Clamp(shownFor / seconds, 0f, 1f);
    }
}
