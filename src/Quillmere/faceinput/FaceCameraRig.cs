using System.Numerics;
using Quillmere.Engine;
using Quillmere.Platform.Camera;

namespace Quillmere.FaceInput;

/// <summary>
/// Builds the face camera's scene objects: the camera display (picture, frame source, gesture trigger,
/// pipeline, with the source's events bound), the perspective overlay camera and the overlay root with
/// axes, a wire head, eye effects and a mouth effect in head-model units.
/// </summary>
public static class FaceCameraRig
{
    /// <summary>Depth of the overlay camera: it draws after the orthographic cameras.</summary>
    public const float OverlayCameraDepth = 10;

    /// <summary>
    /// The rig under <paramref name="parent"/>; returns the pipeline component. The display object is
    /// named "CameraDisplay", the overlay camera "ARCamera" and the overlay root "ARObject".
    /// </summary>
    public static QuillmereAR Build(SceneObject? parent = null, bool autoResetMode = false)
    {
        var arCamera = new SceneObject("ARCamera", parent).AddComponent(new Camera
        {
            Orthographic = false,
            FieldOfView = 60,
            NearClipPlane = 1,
            FarClipPlane = 5000,
            Depth = OverlayCameraDepth,
        });
        var arObject = new SceneObject("ARObject", parent);
        var axes = Part("axes", arObject, Mesh.Axes(60), Color.White);
        var head = Part("head", arObject, Mesh.Sphere(8, 12, wire: true), Color.FromBytes(120, 220, 255));
        head.Transform.LocalPosition = new Vector3(0, 45, -60);
        head.Transform.LocalScale = new Vector3(75, 95, 85);
        var rightEye = Part("rightEye", arObject, Mesh.Sphere(), Color.FromBytes(255, 70, 70));
        var leftEye = Part("leftEye", arObject, Mesh.Sphere(), Color.FromBytes(255, 70, 70));
        // The overlay root's z axis runs against the head model's, so model points sit at (x, y, −z).
        leftEye.Transform.LocalPosition = new Vector3(-31, 72, -86);
        rightEye.Transform.LocalPosition = new Vector3(31, 72, -86);
        leftEye.Transform.LocalScale = rightEye.Transform.LocalScale = new Vector3(9, 9, 9);
        var mouth = Part("mouth", arObject, Mesh.Sphere(), Color.FromBytes(255, 200, 40));
        mouth.Transform.LocalPosition = new Vector3(0, 15, -95);
        mouth.Transform.LocalScale = new Vector3(22, 10, 10);

        var display = new SceneObject("CameraDisplay", parent);
        display.AddComponent(new SpriteRenderer { SortingOrder = -100 });
        var source = display.AddComponent<CameraFrameSource>();
        display.AddComponent<EyeColor>();
        var ar = display.AddComponent(new QuillmereAR
        {
            isShowingFacePoints = true,
            isShowingAxes = true,
            isShowingHead = true,
            isShowingEffects = true,
            isAutoResetMode = autoResetMode,
            axes = axes,
            head = head,
            rightEye = rightEye,
            leftEye = leftEye,
            mouth = mouth,
            ARCamera = arCamera,
            ARObject = arObject,
        });
        source.Initialized += ar.OnCameraInitialized;
        source.Disposed += ar.OnCameraDisposed;
        source.ErrorOccurred += ar.OnCameraErrorOccurred;
        return ar;
    }

    private static SceneObject Part(string name, SceneObject root, Mesh mesh, Color color)
    {
        var part = new SceneObject(name, root);
        var renderer = part.AddComponent(new MeshRenderer { Mesh = mesh });
        renderer.Material.Color = color;
        return part;
    }
}
