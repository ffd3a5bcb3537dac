using System.Numerics;
using Quillmere.Cameras;
using Quillmere.Engine;
using Quillmere.Face.Gestures;

namespace Quillmere.FaceInput;

/// <summary>
/// Builds the face camera's scene objects: the camera display (picture, frame source, gesture trigger, pipeline,
/// head-pose overlay and switches, with the source's events bound), the perspective overlay camera and the overlay
/// root with axes, a wire head, eye effects and a mouth effect in head-model units.
/// </summary>
public static class FaceCameraRig
{
    /// <summary>Depth of the overlay camera: it draws after the orthographic cameras.</summary>
    public const float OverlayCameraDepth = 10;

    /// <summary>
    /// The rig, its camera display under <paramref name="displayParent"/>; returns its parts. The
    /// display object is named "CameraDisplay", the overlay camera "ARCamera" and the overlay root "ARObject";
    /// the last two are scene roots, since the overlay is placed in world coordinates.
    /// </summary>
    public static FaceRig Build(SceneObject? displayParent = null, bool autoResetMode = false,
        TriggerMode mode = TriggerMode.Game, BrowTriggerSettings? settings = null)
    {
        var arCamera = new SceneObject("ARCamera").AddComponent(new Camera
        {
            Orthographic = false,
            FieldOfView = 60,
            NearClipPlane = 1,
            FarClipPlane = 5000,
            Depth = OverlayCameraDepth,
        });
        var arObject = new SceneObject("ARObject");
        var axes = Part("axes", arObject, Mesh.Axes(60), Color.White);
        var head = Part("head", arObject, Mesh.Sphere(8, 12, wire: true), Color.FromBytes(120, 220, 255));
        // The sphere mesh is one unit across: a head of 150 × 200 × 160 from chin to crown, its front at the nose tip.
        head.Transform.LocalPosition = new Vector3(0, 80, -40);
        head.Transform.LocalScale = new Vector3(150, 200, 160);
        var rightEye = Part("rightEye", arObject, Mesh.Sphere(), Color.FromBytes(255, 70, 70));
        var leftEye = Part("leftEye", arObject, Mesh.Sphere(), Color.FromBytes(255, 70, 70));
        // The overlay root's z axis runs against the head model's, so model points sit at (x, y, −z).
        leftEye.Transform.LocalPosition = new Vector3(-31, 72, -86);
        rightEye.Transform.LocalPosition = new Vector3(31, 72, -86);
        leftEye.Transform.LocalScale = rightEye.Transform.LocalScale = new Vector3(9, 9, 9);
        var mouth = Part("mouth", arObject, Mesh.Sphere(), Color.FromBytes(255, 200, 40));
        mouth.Transform.LocalPosition = new Vector3(0, 15, -95);
        mouth.Transform.LocalScale = new Vector3(22, 10, 10);

        var display = new SceneObject("CameraDisplay", displayParent);
        display.AddComponent(new SpriteRenderer { SortingOrder = -100 });
        var source = display.AddComponent<CameraFrameSource>();
        var classic = display.AddComponent<EyeColor>();
        var control = display.AddComponent(new BrowControl { classic = classic, mode = mode, settings = settings ?? new BrowTriggerSettings(), source = source });
        var overlay = display.AddComponent(new HeadPoseOverlay
        {
            isShowingAxes = true,
            isShowingHead = true,
            isShowingEffects = true,
            axes = axes,
            head = head,
            rightEye = rightEye,
            leftEye = leftEye,
            mouth = mouth,
            ARCamera = arCamera,
            ARObject = arObject,
        });
        var ar = display.AddComponent(new QuillmereAR
        {
            gestureReceiver = control,
            gestureReader = control,
            overlay = overlay,
            isShowingFacePoints = true,
            isAutoResetMode = autoResetMode,
        });
        var toggles = display.AddComponent(new FaceCameraToggles { faceCamera = ar, overlay = overlay });
        source.Initialized += ar.OnCameraInitialized;
        source.Disposed += ar.OnCameraDisposed;
        source.ErrorOccurred += ar.OnCameraErrorOccurred;
        return new FaceRig(ar, source, control, classic, overlay, toggles);
    }

    /// <summary>
    /// The rig as the dimmed backdrop of an orthographic <paramref name="gameCamera"/> that frames something
    /// else: the picture hangs in front of that camera, follows it and fills its view's height, and the
    /// camera keeps its own size. Adds the run summary's "gestures" and "camera" fields.
    /// </summary>
    public static FaceRig AddBackdrop(Camera gameCamera, int sortingOrder, float brightness = 0.6f, bool autoResetMode = false, Texture2D? frame = null,
        TriggerMode mode = TriggerMode.Game, BrowTriggerSettings? settings = null)
    {
        var backdrop = new SceneObject("FaceBackdrop", gameCamera.SceneObject);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, BackdropDistance);
        var rig = Build(backdrop, autoResetMode, mode, settings);
        var (ar, source, control) = (rig.AR, rig.Source, rig.Control);
        ar.fitsMainCamera = false;
        var picture = ar.GetComponent<SpriteRenderer>()!;
        picture.SortingOrder = sortingOrder;
        picture.Color = new Color(brightness, brightness, brightness, 1);
        // One frame row per 2·size/rows world units, so that the rows fill the view's height; the overlay
        // camera then needs the frame's own vertical angle, whatever the window's shape.
        var frameRenderer = frame is null ? null : AddFrame(ar.SceneObject, frame, sortingOrder + 1);
        ar.pictureFrame = frameRenderer;
        source.Initialized += () =>
        {
            var picture = source.GetMat();
            backdrop.Transform.LocalScale = Vector3.One * (2 * gameCamera.OrthographicSize / picture.Rows);
            rig.Overlay.ARCamera!.FieldOfView = FieldOfViewFillingHeight(picture.Cols, picture.Rows);
            // The frame's rim stays the same number of picture pixels on every side.
            frameRenderer?.Transform.LocalScale = new Vector3(1f + 2f * FrameRimPixels / picture.Cols, 1f + 2f * FrameRimPixels / picture.Rows, 1f);
        };
        var summary = EngineContext.Current.Summary;
        summary.Set("gestures", () => (control.IsAlive ? control.Gestures : 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        summary.Set("camera", () => source.IsPlaying() ? source.CurrentDescription.Replace(' ', '_') : "none");
        return rig;
    }

    /// <summary>
    /// Vertical field of view, degrees, of an overlay camera over a picture of the frame that fills the view's
    /// height and is centred on it: the frame's own vertical angle at the focal length max(W, H).
    /// </summary>
    public static float FieldOfViewFillingHeight(int frameWidth, int frameHeight)
    {
        if (frameWidth <= 0 || frameHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(frameWidth), $"frame {frameWidth} × {frameHeight} must be positive");
        float focalLength = Math.Max(frameWidth, frameHeight);
        return 2 * MathF.Atan(frameHeight * 0.5f / focalLength) * 180f / MathF.PI;
    }

    /// <summary>Width of the picture frame's rim, in picture pixels.</summary>
    public const float FrameRimPixels = 10f;

    private static SpriteRenderer AddFrame(SceneObject display, Texture2D frame, int sortingOrder)
    {
        var frameObject = new SceneObject("PictureFrame", display);
        // A hair in front of the picture, so it covers the picture's edge.
        frameObject.Transform.LocalPosition = new Vector3(0, 0, -0.001f);
        var renderer = frameObject.AddComponent(new SpriteRenderer { Texture = frame, SortingOrder = sortingOrder });
        renderer.Enabled = false;
        return renderer;
    }

    // In front of the game camera, behind the course (the camera sits 10 units before the course's plane).
    private const float BackdropDistance = 15;

    private static SceneObject Part(string name, SceneObject root, Mesh mesh, Color color)
    {
        var part = new SceneObject(name, root);
        var renderer = part.AddComponent(new MeshRenderer { Mesh = mesh });
        renderer.Material.Color = color;
        return part;
    }
}
