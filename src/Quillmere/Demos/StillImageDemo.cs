using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.FaceInput;
using Quillmere.Textures;

namespace Quillmere.Demos;

/// <summary>
/// Tracks the faces of one picture once, before the first frame, and shows the picture with the tracked
/// points and their connections drawn on it.
/// </summary>
public sealed class StillImageDemo : FaceCamera
{
    /// <summary>The picture to track.</summary>
    public Texture2D? imgTexture;

    /// <inheritdoc />
    protected override void Start()
    {
        if (imgTexture is null)
        {
            Log.Error($"{nameof(StillImageDemo)} has no picture to track.");
            return;
        }
        Transform.LocalScale = new System.Numerics.Vector3(imgTexture.Width, imgTexture.Height, 1);
        Log.Debug($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");
        if (Camera.Main is { } main) main.OrthographicSize = OrthographicSize(Screen.Width, Screen.Height, imgTexture.Width, imgTexture.Height);

        var pipeline = LoadPipeline(new FaceTrackerParams(), CascadeSettings.StillImage);

        using var imgMat = new Mat(imgTexture.Height, imgTexture.Width, MatType.CV_8UC4);
        MatTexture.TextureToMat(imgTexture, imgMat);
        Log.Debug("imgMat dst ToString " + imgMat);

        // Without a cascade the picture is shown untracked rather than failing in the detector.
        pipeline.Process(imgMat);
        if (pipeline.CanDetect)
            Log.Debug("faces " + string.Join(", ", pipeline.LastFaces.Select(r => $"[{r.X}, {r.Y}, {r.Width}, {r.Height}]")));
        // The cascade is needed once only.
        pipeline.ReleaseDetector();

        ShowOnDisplay(new Texture2D(imgMat.Cols, imgMat.Rows));
        CopyToDisplay(imgMat);
    }

    /// <summary>
    /// Half-height of the main camera that shows the whole picture of <paramref name="w"/> x <paramref name="h"/>
    /// on a <paramref name="screenWidth"/> x <paramref name="screenHeight"/> screen.
    /// </summary>
    public static float OrthographicSize(int screenWidth, int screenHeight, int w, int h)
    {
        float widthScale = (float)screenWidth / w;
        float heightScale = (float)screenHeight / h;
        return widthScale < heightScale ? w * (float)screenHeight / screenWidth * 0.5f : h * 0.5f;
    }
}
