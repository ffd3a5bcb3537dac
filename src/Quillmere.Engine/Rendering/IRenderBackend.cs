using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Where the engine draws. Screen-space calls use window pixels with the origin top-left, y down; 3D calls use
/// engine world space between <see cref="BeginPerspective"/> and <see cref="EndPerspective"/>.
/// Textures are uploaded by the backend when their <see cref="Texture2D.Version"/> changes.
/// </summary>
public interface IRenderBackend
{
    /// <summary>"raylib" or "headless".</summary>
    string Name { get; }

    /// <summary>True when nothing is shown, so the engine may skip building draw calls.</summary>
    bool IsHeadless { get; }

    /// <summary>Window width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Window height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Whether the window covers the whole display.</summary>
    bool IsFullScreen { get; }

    /// <summary>Switches between a window and the whole display (nothing happens without a window).</summary>
    void ToggleFullScreen();

    /// <summary>Starts a frame, clearing to <paramref name="background"/>.</summary>
    void BeginFrame(Color background);

    /// <summary>A filled, optionally textured quad centred at <paramref name="center"/>, turned clockwise by <paramref name="rotationDegrees"/>.</summary>
    void DrawQuad(Vector2 center, Vector2 size, float rotationDegrees, Color color, Texture2D? texture);

    /// <summary>A filled rectangle, optionally textured.</summary>
    void DrawRect(ScreenRect rect, Color color, Texture2D? texture);

    /// <summary>A rectangle outline.</summary>
    void DrawRectOutline(ScreenRect rect, float thickness, Color color);

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold);

    /// <summary>The width and height of one line of text.</summary>
    Vector2 MeasureText(string text, float size, bool bold);

    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="EndClip"/>.</summary>
    void BeginClip(ScreenRect rect);

    /// <summary>Ends clipping.</summary>
    void EndClip();

    /// <summary>Starts drawing in 3D from a perspective camera.</summary>
    void BeginPerspective(in PerspectiveView view);

    /// <summary>A 3D line.</summary>
    void DrawLine3D(Vector3 a, Vector3 b, Color color);

    /// <summary>A filled 3D triangle (counter-clockwise seen from the front).</summary>
    void DrawTriangle3D(Vector3 a, Vector3 b, Vector3 c, Color color);

    /// <summary>Ends 3D drawing.</summary>
    void EndPerspective();

    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();
}
