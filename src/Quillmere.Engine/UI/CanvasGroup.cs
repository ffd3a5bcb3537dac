namespace Quillmere.Engine;

/// <summary>
/// Fades a UI object and everything under it together: their colours' opacity is multiplied by <see cref="Alpha"/>;
/// and can hold their presses back for a while without changing their look.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Whether the pointer and the keys can press the selectables under it (their own switch aside).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Opacity of the group, 0 (invisible, still clickable) to 1.</summary>
    public float Alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;
}
