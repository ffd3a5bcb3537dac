using System.Numerics;

namespace Quillmere.Engine;

/// <summary>No window: a fixed screen size, no drawing, no device input (tests queue input themselves).</summary>
public sealed class NullRenderBackend(int width, int height) : IRenderBackend, IInputBackend
{
    /// <inheritdoc />
    public string Name => "headless";

    /// <inheritdoc />
    public bool IsHeadless => true;

    /// <inheritdoc />
    public int ScreenWidth { get; set; } = width;

    /// <inheritdoc />
    public int ScreenHeight { get; set; } = height;

    /// <inheritdoc />
    public bool IsFullScreen { get; private set; }

    /// <inheritdoc />
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;

    /// <inheritdoc />
    public void Poll(InputState state) { }

    /// <inheritdoc />
    public void BeginFrame(Color background) { }

    /// <inheritdoc />
    public void DrawQuad(Vector2 center, Vector2 size, float rotationDegrees, Color color, Texture2D? texture) { }

    /// <inheritdoc />
    public void DrawRect(ScreenRect rect, Color color, Texture2D? texture) { }

    /// <inheritdoc />
    public void DrawRectOutline(ScreenRect rect, float thickness, Color color) { }

    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) { }

    /// <inheritdoc />
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.55f, size);

    /// <inheritdoc />
    public void BeginClip(ScreenRect rect) { }

    /// <inheritdoc />
    public void EndClip() { }

    /// <inheritdoc />
    public void BeginPerspective(in PerspectiveView view) { }

    /// <inheritdoc />
    public void DrawLine3D(Vector3 a, Vector3 b, Color color) { }

    /// <inheritdoc />
    public void DrawTriangle3D(Vector3 a, Vector3 b, Vector3 c, Color color) { }

    /// <inheritdoc />
    public void EndPerspective() { }

    /// <inheritdoc />
    public void EndFrame() { }
}
