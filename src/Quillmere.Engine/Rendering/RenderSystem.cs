namespace Quillmere.Engine;

/// <summary>Cameras, renderers and canvases: draws them each frame and reports objects that left every camera's view.</summary>
public sealed class RenderSystem
{
    internal void DispatchPointer(InputState input, IRenderBackend backend) { }

    internal void Render(IRenderBackend backend) { }
}
