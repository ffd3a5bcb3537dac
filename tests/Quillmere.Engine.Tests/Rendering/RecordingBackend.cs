/*
 * Stands in for both the renderer and the input source, turning each drawing call into one short
 * string in Calls. Size and mode queries return fixed answers, and Poll leaves the input state as
 * it was. Tests compare the strings exactly, so a change to any format here changes what they must
 * expect.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Rendering;

/// <summary>A drawing backend that writes down its calls, for checking what the engine draws and in what order.</summary>
public sealed class RecordingBackend(int width = 1280, int height = 720) : IRenderBackend, IInputBackend
{
    /// <summary>
    /// Grows across frames and is not cleared here, so a test of one frame should step once.
    /// </summary>
    public List<string> Calls { get; } = [];
    public string Name => "recording";
    public bool IsFullScreen => false;
    public void ToggleFullScreen() { }
    public bool IsHeadless => false;
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public void Poll(InputState state) { }
    public void BeginFrame(Color background) => Calls.Add("begin");
    /// <summary>
    /// Coordinates are rounded to whole numbers, so float noise such as 71.9999 still reads 72.
    /// </summary>
    public void DrawQuad(Vector2 center, Vector2 size, float rotationDegrees, Color color, Texture2D? texture) =>
        Calls.Add($"quad {center.X:0},{center.Y:0} {size.X:0}x{size.Y:0} rot={rotationDegrees:0} {(texture is null ? "plain" : "textured")}");
    public void DrawRect(ScreenRect rect, Color color, Texture2D? texture) => Calls.Add($"rect {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");
    public void DrawRectOutline(ScreenRect rect, float thickness, Color color) => Calls.Add("outline");
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) => Calls.Add($"text {text}");
    /// <summary>
    /// A made-up but steady measure, half the size per character: five letters at size 20 are 50
    /// wide. It is not recorded.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
    public void BeginClip(ScreenRect rect) => Calls.Add("clip");
    public void EndClip() => Calls.Add("unclip");
    public void BeginPerspective(in PerspectiveView view) => Calls.Add($"3d fov={view.FieldOfView:0}");
    /// <summary>
    /// Writes only the end point, so a wrong start point would go unseen.
    /// </summary>
    public void DrawLine3D(Vector3 a, Vector3 b, Color color) => Calls.Add($"line {b.X:0},{b.Y:0},{b.Z:0}");
    public void DrawTriangle3D(Vector3 a, Vector3 b, Vector3 c, Color color) => Calls.Add("triangle");
    public void EndPerspective() => Calls.Add("end3d");
    public void EndFrame() => Calls.Add("end");
}
