namespace Quillmere.Cameras;

/// <summary>What a frame source asks of the camera it opens.</summary>
/// <param name="Width">Requested frame width in pixels.</param>
/// <param name="Height">Requested frame height in pixels.</param>
/// <param name="Fps">Requested frame rate.</param>
/// <param name="FrontFacing">Whether the front-facing camera is wanted.</param>
public readonly record struct FrameRequest(int Width, int Height, float Fps, bool FrontFacing)
{
    /// <summary>640 × 480 at 30 frames per second from the front camera.</summary>
    public static FrameRequest Default => new(640, 480, 30f, true);
}
