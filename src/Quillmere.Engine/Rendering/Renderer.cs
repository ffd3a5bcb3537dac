namespace Quillmere.Engine;

/// <summary>Base of the components that draw their object; tracks whether any camera saw it this frame.</summary>
public abstract class Renderer : Component
{
    /// <summary>Colour and texture.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Drawing order among sprites: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether a camera saw the object in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    internal bool SeenThisFrame;

    internal override void OnAttached() => EngineContext.Current.Rendering.Register(this);

    internal override void OnDetached() => EngineContext.Current.Rendering.Unregister(this);
}
