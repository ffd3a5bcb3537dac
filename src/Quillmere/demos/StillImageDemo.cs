using System.Numerics;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Platform;
using Quillmere.FaceInput;
using Quillmere.Platform.Textures;
using Quillmere.Tracker;

namespace Quillmere.Demos;

/// <summary>
/// Tracks the faces of one picture once, before the first frame, and shows the picture with the tracked
/// points and their connections drawn on it.
/// </summary>
public sealed class StillImageDemo : Component
{
    private static readonly Scalar PointColor = new(255, 0, 0, 255);
    private static readonly Scalar ConnectionColor = new(0, 255, 0, 255);

    /// <summary>The picture to track.</summary>
    public Texture2D? imgTexture;

    /// <summary>Name of the tracker model among the shipped data files.</summary>
    public string modelFileName = QuillmereAR.TrackerModelFileName;

    /// <summary>Name of the face cascade among the shipped data files.</summary>
    public string cascadeFileName = QuillmereAR.CascadeFileName;

    private string? tracker_model_json_filepath;
    private string? haarcascade_frontalface_alt_xml_filepath;
    private FaceTracker? faceTracker;
    private Texture2D? texture;

    /// <summary>The tracker, once the model file has loaded.</summary>
    public FaceTracker? FaceTracker => faceTracker;

    /// <summary>What the scene object shows: the picture with the drawn points.</summary>
    public Texture2D? DisplayTexture => texture;

    /// <inheritdoc />
    protected override void Start()
    {
        if (imgTexture is null)
        {
            Log.Error($"{nameof(StillImageDemo)} has no picture to track.");
            return;
        }
        tracker_model_json_filepath = DataFiles.Find(modelFileName);
        haarcascade_frontalface_alt_xml_filepath = DataFiles.Find(cascadeFileName);

        Transform.LocalScale = new Vector3(imgTexture.Width, imgTexture.Height, 1);
        Log.Info($"Screen.width {Screen.Width} Screen.height {Screen.Height} Screen.orientation {Screen.Orientation}");
        if (Camera.Main is { } main) main.OrthographicSize = OrthographicSize(Screen.Width, Screen.Height, imgTexture.Width, imgTexture.Height);

        faceTracker = new FaceTracker(tracker_model_json_filepath);
        var faceTrackerParams = new FaceTrackerParams();

        using var imgMat = new Mat(imgTexture.Height, imgTexture.Width, MatType.CV_8UC4);
        MatTexture.TextureToMat(imgTexture, imgMat);
        Log.Info("imgMat dst ToString " + imgMat);

        using (var cascade = new CascadeClassifier())
        {
            var rects = Detect(cascade, imgMat);
            if (rects.Length > 0) faceTracker.addPoints(rects);
        }
        if (faceTracker.track(imgMat, faceTrackerParams)) faceTracker.draw(imgMat, PointColor, ConnectionColor);

        texture = new Texture2D(imgMat.Cols, imgMat.Rows);
        MatTexture.MatToTexture(imgMat, texture);
        if (GetComponent<Renderer>() is { } renderer) renderer.Material.MainTexture = texture;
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

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        faceTracker?.Dispose();
        texture?.Dispose();
    }

    /// <summary>Back to the menu.</summary>
    public void OnBackButton() => SceneManager.LoadScene(nameof(Quillmere));

    private Rect[] Detect(CascadeClassifier cascade, Mat rgba)
    {
        // Without a cascade the picture is shown untracked rather than failing in the detector.
        if (!FaceCascade.Load(cascade, haarcascade_frontalface_alt_xml_filepath, cascadeFileName))
            return [];
        using var gray = new Mat();
        Cv2.CvtColor(rgba, gray, ColorConversionCodes.RGBA2GRAY);
        Cv2.EqualizeHist(gray, gray);
        var minimum = (int)(0.05 * gray.Cols);
        var rects = cascade.DetectMultiScale(gray, 1.1f, 2, HaarDetectionTypes.ScaleImage, new Size(minimum, minimum), new Size());
        Log.Info("faces " + string.Join(", ", rects.Select(r => $"[{r.X}, {r.Y}, {r.Width}, {r.Height}]")));
        return rects;
    }
}
