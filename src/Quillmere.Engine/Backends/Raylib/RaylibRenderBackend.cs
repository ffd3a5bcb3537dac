using System.Numerics;
using Raylib_cs;
using EngineColor = Quillmere.Engine.Color;
using EngineTexture = Quillmere.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Quillmere.Engine;

/// <summary>
/// Draws into the raylib window and reads its mouse and keyboard. The engine's world has y up and cameras
/// looking along +z; raylib's 3D space is right-handed, so z is mirrored on the way in. Engine textures keep
/// their bottom row first and are drawn flipped.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IInputBackend, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.R, KeyboardKey.R), (Key.W, KeyboardKey.W), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Enter, KeyboardKey.KpEnter), (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
    ];

    private readonly RaylibTextureCache textures = new();
    private readonly Utf8Cache utf8 = new();
    private string? screenshotPath;

    internal RaylibRenderBackend() { }

    internal RaylibFonts? Fonts { get; set; }

    /// <inheritdoc />
    public string Name => "raylib";

    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public int ScreenWidth => Raylib.GetScreenWidth();

    /// <inheritdoc />
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <inheritdoc />
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless on the whole display rather than a video mode change, so switching is quick and safe.</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Saves the next finished frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Where the last screenshot went, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            // The counted events keep a press released within the frame; raylib's states would show neither.
            var (presses, releases) = MouseButtonEvents.Installed
                ? MouseButtonEvents.Take(b)
                : (Raylib.IsMouseButtonPressed(button) ? 1 : 0, Raylib.IsMouseButtonReleased(button) ? 1 : 0);
            if (presses > 0) state.QueueMouseButtonDown(b);
            if (releases > 0) state.QueueMouseButtonUp(b);
            if (Raylib.IsMouseButtonDown(button)) state.QueueMouseButtonHeld(b);
        }
        // raylib queues every key press as it arrives; a key in the queue that is up again was tapped within the frame.
        int pressedKey;
        while ((pressedKey = Raylib.GetKeyPressed()) != 0)
        {
            foreach (var (key, raylibKey) in KeyMap)
            {
                if ((int)raylibKey != pressedKey) continue;
                state.QueueKeyDown(key);
                if (!Raylib.IsKeyDown(raylibKey)) state.QueueKeyUp(key);
            }
        }
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylibKey)) state.QueueKeyDown(key);
            if (Raylib.IsKeyReleased(raylibKey)) state.QueueKeyUp(key);
            if (Raylib.IsKeyDown(raylibKey)) state.QueueKeyHeld(key);
        }
        // Desktop raylib mirrors the mouse as a touch; only the mouse is reported, as on a desktop player.
        var mouse = Raylib.GetMousePosition();
        state.QueueMousePosition(new Vector2(mouse.X, ScreenHeight - mouse.Y));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) state.QueueScroll(wheel);
    }

    /// <inheritdoc />
    public void BeginFrame(EngineColor background)
    {
        LastPresentMs = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(background));
    }

    /// <inheritdoc />
    public void DrawQuad(Vector2 center, Vector2 size, float rotationDegrees, EngineColor color, EngineTexture? texture)
    {
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        var origin = size / 2;
        if (texture is null)
        {
            Raylib.DrawRectanglePro(dest, origin, rotationDegrees, ToRaylib(color));
            return;
        }
        var gpu = textures.Get(texture);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, -texture.Height), dest, origin, rotationDegrees, ToRaylib(color));
    }

    /// <inheritdoc />
    public void DrawRect(ScreenRect rect, EngineColor color, EngineTexture? texture) =>
        DrawQuad(rect.Center, new Vector2(rect.Width, rect.Height), 0, color, texture);

    /// <inheritdoc />
    public void DrawRectOutline(ScreenRect rect, float thickness, EngineColor color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, ToRaylib(color));

    /// <inheritdoc />
    public unsafe void DrawText(string text, Vector2 position, float size, EngineColor color, bool bold)
    {
        fixed (byte* bytes = utf8.Get(text)) Raylib.DrawTextEx(FontFor(bold), (sbyte*)bytes, position, size, RaylibFonts.Spacing(size), ToRaylib(color));
    }

    /// <inheritdoc />
    public unsafe Vector2 MeasureText(string text, float size, bool bold)
    {
        fixed (byte* bytes = utf8.Get(text)) return Raylib.MeasureTextEx(FontFor(bold), (sbyte*)bytes, size, RaylibFonts.Spacing(size));
    }

    /// <inheritdoc />
    public void BeginClip(ScreenRect rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    /// <inheritdoc />
    public void EndClip() => Raylib.EndScissorMode();

    /// <inheritdoc />
    public void BeginPerspective(in PerspectiveView view)
    {
        var camera = new Camera3D
        {
            Position = Mirror(view.Position),
            Target = Mirror(view.Position + view.Forward),
            Up = Mirror(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
    }

    /// <inheritdoc />
    public void DrawLine3D(Vector3 a, Vector3 b, EngineColor color) => Raylib.DrawLine3D(Mirror(a), Mirror(b), ToRaylib(color));

    /// <inheritdoc />
    public void DrawTriangle3D(Vector3 a, Vector3 b, Vector3 c, EngineColor color) => Raylib.DrawTriangle3D(Mirror(a), Mirror(b), Mirror(c), ToRaylib(color));

    /// <inheritdoc />
    public void EndPerspective()
    {
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How long the latest frame's present took (the swap and the wait for the frame rate), in milliseconds.</summary>
    public double LastPresentMs { get; private set; }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            LastScreenshot = Raylib.ExportImage(image, path) ? path : null;
            Raylib.UnloadImage(image);
        }
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
        textures.Sweep();
    }

    /// <inheritdoc />
    public void Dispose() => textures.Dispose();

    private Font FontFor(bool bold) => Fonts?.Get(bold) ?? Raylib.GetFontDefault();

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
}
