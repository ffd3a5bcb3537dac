namespace Quillmere.Engine;

/// <summary>Base of the visible UI parts; each needs a <see cref="RectTransform"/> on its object and adds one if missing.</summary>
public abstract class UIElement : Component
{
    private RectTransform? rect;

    /// <summary>The layout of this element's object.</summary>
    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    internal abstract void Draw(IRenderBackend backend, ScreenRect area, float scale);

    internal override void OnAttached() => _ = Rect;
}
