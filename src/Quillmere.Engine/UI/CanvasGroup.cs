namespace Quillmere.Engine;

/// <summary>Fades a UI object and everything under it together: their colours' opacity is multiplied by <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of the group, 0 (invisible, still clickable) to 1.</summary>
    public float Alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;
}
