using Quillmere.Engine;

namespace Quillmere.Demos;

/// <summary>
/// Keeps a demonstration's picture in the part of the window its texts and buttons leave free, so no text stands
/// on it: the main camera moves to put the picture in the middle of that area, and looks wider only when the
/// picture at the scene's own size would not fit there. Follows the window as it is resized.
/// </summary>
public sealed class PictureInFreeArea : Component
{
    /// <summary>The camera that shows the picture.</summary>
    public Camera camera = null!;

    /// <summary>The canvas whose reference pixels the margins are in.</summary>
    public Canvas canvas = null!;

    /// <summary>The scene's own half-height of the view for a window of the given size (before anything is kept clear).</summary>
    public Func<int, int, float> sceneSize = null!;

    /// <summary>Room kept clear at each side of the window, reference pixels of the canvas.</summary>
    public float left, right, top, bottom;

    /// <summary>The half-height of the view and the camera's place for a picture of <paramref name="pictureWidth"/> × <paramref name="pictureHeight"/> world units centred at the origin.</summary>
    public static (float Size, float X, float Y) Fit(int screenWidth, int screenHeight, float scale, float pictureWidth, float pictureHeight, float size,
        float left, float right, float top, float bottom)
    {
        var (areaLeft, areaTop) = (left * scale, top * scale);
        var (areaWidth, areaHeight) = (screenWidth - (left + right) * scale, screenHeight - (top + bottom) * scale);
        if (areaWidth <= 0 || areaHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return (size, 0f, 0f);
        // Window pixels per world unit at the scene's size; the picture shrinks only as far as it must.
        var pixels = screenHeight / (2f * size);
        var shrink = MathF.Min(1f, MathF.Min(areaWidth / (pictureWidth * pixels), areaHeight / (pictureHeight * pixels)));
        size /= shrink;
        var unitsPerPixel = 2f * size / screenHeight;
        var (centreX, centreY) = (areaLeft + areaWidth / 2f, areaTop + areaHeight / 2f);
        // Screen rows run down, the world's y up.
        return (size, -(centreX - screenWidth / 2f) * unitsPerPixel, (centreY - screenHeight / 2f) * unitsPerPixel);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var picture = Transform.LocalScale;
        // Until the picture has its size (a camera still opening) there is nothing to place.
        if (picture.X <= 1f || picture.Y <= 1f) return;
        var (w, h) = (Screen.Width, Screen.Height);
        var (size, x, y) = Fit(w, h, canvas.ScaleFor(w, h), picture.X, picture.Y, sceneSize(w, h), left, right, top, bottom);
        camera.OrthographicSize = size;
        camera.Transform.Position = new System.Numerics.Vector3(x, y, camera.Transform.Position.Z);
    }
}
