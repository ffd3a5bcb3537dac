/*
 * Wraps another render backend so that UI parts draw through it unaware of any fading. Calls that
 * carry a drawing colour go through Faded on their way to Inner; size queries, clipping,
 * perspective and frame calls pass unchanged, as does the background colour of BeginFrame.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Passes a canvas group's drawing on to the real backend with every colour's opacity multiplied.</summary>
internal sealed class FadedBackend : IRenderBackend
{
    /// <summary>
    /// Must be set before any other member except Opacity is used, since each of them dereferences
    /// it.
    /// </summary>
    public IRenderBackend Inner { get; set; } = null!;

    /// <summary>
    /// Read at each draw call, so a change affects only what is drawn afterwards; the value is not
    /// clamped here.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    public string Name => Inner.Name;
    public bool IsHeadless => Inner.IsHeadless;
    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public bool IsFullScreen => Inner.IsFullScreen;
    public void ToggleFullScreen() => Inner.ToggleFullScreen();
    public void BeginFrame(Color background) => Inner.BeginFrame(background);
    public void DrawQuad(Vector2 center, Vector2 size, float rotationDegrees, Color color, Texture2D? texture) => Inner.DrawQuad(center, size, rotationDegrees, Faded(color), texture);
    public void DrawRect(ScreenRect rect, Color color, Texture2D? texture) => Inner.DrawRect(rect, Faded(color), texture);
    public void DrawRectOutline(ScreenRect rect, float thickness, Color color) => Inner.DrawRectOutline(rect, thickness, Faded(color));
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) => Inner.DrawText(text, position, size, Faded(color), bold);
    public Vector2 MeasureText(string text, float size, bool bold) => Inner.MeasureText(text, size, bold);
    public void BeginClip(ScreenRect rect) => Inner.BeginClip(rect);
    public void EndClip() => Inner.EndClip();
    public void BeginPerspective(in PerspectiveView view) => Inner.BeginPerspective(view);
    public void DrawLine3D(Vector3 a, Vector3 b, Color color) => Inner.DrawLine3D(a, b, Faded(color));
    public void DrawTriangle3D(Vector3 a, Vector3 b, Vector3 c, Color color) => Inner.DrawTriangle3D(a, b, c, Faded(color));
    public void EndPerspective() => Inner.EndPerspective();
    public void EndFrame() => Inner.EndFrame();

    /// <summary>
    /// Scales alpha only and leaves red, green and blue alone: alpha 0.5 at Opacity 0.5 gives 0.25.
    /// </summary>
    private Color Faded(Color c) => c with { A = c.A * Opacity };
}
