using Quillmere.Cameras;

namespace Quillmere.FaceInput;

/// <summary>A camera's state in a word or two, so that play, pause and stop each show what they did.</summary>
public static class CameraState
{
    /// <summary>What <paramref name="source"/> does now: the camera playing, paused, stopped, opening, or none.</summary>
    public static string Of(CameraFrameSource source) =>
        source.IsPlaying() ? source.PlaysDemoFace ? "the built-in face" : "playing"
        : source.IsStopped() ? "stopped"
        : source.IsInitialized() ? "paused"
        : source.LastErrorMessage.Length > 0 ? "none" : "opening…";
}
