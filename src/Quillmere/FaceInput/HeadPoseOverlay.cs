using System.Numerics;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Face.Pose;

namespace Quillmere.FaceInput;

/// <summary>
/// The head-pose overlay of the face camera: fits the camera intrinsics and the overlay camera to each started
/// camera, estimates the head pose of the followed face on every tracked frame and shows the overlays (axes, a wire
/// head, eye and mouth effects) placed on it, or moves the overlay camera around them. Sits beside the face camera,
/// which hands it the frames.
/// </summary>
public sealed class HeadPoseOverlay : Component
{
    /// <summary>Show the axes overlay when a head pose is accepted.</summary>
    public bool isShowingAxes;
    /// <summary>Show the head overlay.</summary>
    public bool isShowingHead;
    /// <summary>Show the eye and mouth overlays.</summary>
    public bool isShowingEffects;
    /// <summary>Overlay: head axes.</summary>
    public SceneObject? axes;
    /// <summary>Overlay: head model.</summary>
    public SceneObject? head;
    /// <summary>Overlay: right-eye effect.</summary>
    public SceneObject? rightEye;
    /// <summary>Overlay: left-eye effect.</summary>
    public SceneObject? leftEye;
    /// <summary>Overlay: mouth effect.</summary>
    public SceneObject? mouth;
    /// <summary>Largest accepted per-frame change of any rotation-vector component.</summary>
    public float rvecNoiseFilterRange = 8;
    /// <summary>Largest accepted per-frame change of any translation component.</summary>
    public float tvecNoiseFilterRange = 90;
    /// <summary>The perspective camera that renders the overlays.</summary>
    public Camera? ARCamera;
    /// <summary>Root of the overlays, placed on the head.</summary>
    public SceneObject? ARObject;
    /// <summary>Move <see cref="ARCamera"/> around a fixed <see cref="ARObject"/> instead.</summary>
    public bool shouldMoveARCamera;

    private Mat? camMatrix;
    private Mat? distCoeffs;
    private HeadPoseStep pose = new();
    private Matrix4x4 ARM = Matrix4x4.Identity;

    /// <summary>The head pose of the latest accepted frame.</summary>
    public Matrix4x4 transformationM => pose.transformationM;

    /// <summary>Starts afresh: no reference pose, nothing shown.</summary>
    public void Restart()
    {
        pose.Dispose();
        pose = new HeadPoseStep();
        HideAll();
    }

    /// <summary>Fits the intrinsics and the overlay camera to a started camera (<paramref name="fit"/>), logging what they became; hides the overlays.</summary>
    public void Fit(CameraFit fit)
    {
        camMatrix?.Dispose();
        camMatrix = fit.NewCameraMatrix();
        Log.Debug("camMatrix " + camMatrix.Dump());
        distCoeffs?.Dispose();
        distCoeffs = new Mat(4, 1, MatType.CV_64FC1, Scalar.All(0));
        Log.Debug("distCoeffs " + distCoeffs.Dump());
        Log.Debug($"imageSize {fit.ImageSize.Width}x{fit.ImageSize.Height}");
        Log.Debug("apertureWidth 0");
        Log.Debug("apertureHeight 0");
        Log.Debug($"fovx {fit.Fovx}");
        Log.Debug($"fovy {fit.Fovy}");
        Log.Debug($"focalLength {fit.FocalLength}");
        Log.Debug($"principalPoint {fit.PrincipalPoint}");
        Log.Debug($"aspectratio {fit.AspectRatio}");
        Log.Debug($"fovXScale {fit.FovXScale}");
        Log.Debug($"fovYScale {fit.FovYScale}");
        if (ARCamera is not null) ARCamera.FieldOfView = fit.OverlayFieldOfView;

        pose.invertYM = PoseMatrices.InvertY;
        Log.Debug("invertYM " + pose.invertYM);
        pose.invertZM = PoseMatrices.InvertZ;
        Log.Debug("invertZM " + pose.invertZM);
        HideAll();
    }

    /// <summary>Releases the intrinsics of a released camera; the pose stays.</summary>
    public void ReleaseCamera()
    {
        camMatrix?.Dispose();
        camMatrix = null;
        distCoeffs?.Dispose();
        distCoeffs = null;
    }

    /// <summary>Forgets the reference pose and hides the overlays: the face they sat on is gone.</summary>
    public void Forget()
    {
        pose.ResetReference();
        HideAll();
    }

    /// <summary>Hides the five overlays.</summary>
    public void HideAll() => Hide(rightEye, leftEye, head, mouth, axes);

    /// <summary>Mirrors a switch: off hides the axes.</summary>
    public void ShowAxes(bool shown)
    {
        isShowingAxes = shown;
        if (!shown) Hide(axes);
    }

    /// <summary>Mirrors a switch: off hides the head.</summary>
    public void ShowHead(bool shown)
    {
        isShowingHead = shown;
        if (!shown) Hide(head);
    }

    /// <summary>Mirrors a switch: off hides the eye and mouth effects.</summary>
    public void ShowEffects(bool shown)
    {
        isShowingEffects = shown;
        if (!shown) Hide(rightEye, leftEye, mouth);
    }

    /// <summary>
    /// The head pose of the followed face <paramref name="p"/> on <paramref name="frame"/>, filmed by a camera asked for
    /// <paramref name="requestedWidth"/> pixels: an accepted pose shows the switched-on overlays and places them.
    /// </summary>
    public void Place(Mat frame, Point2d[] p, int requestedWidth)
    {
        if (camMatrix is null || distCoeffs is null) return;
        pose.rvecNoiseFilterRange = rvecNoiseFilterRange;
        pose.tvecNoiseFilterRange = tvecNoiseFilterRange;
        if (pose.Estimate(p, camMatrix, distCoeffs, frame.Cols, requestedWidth) != HeadPoseOutcome.Accepted) return;

        if (isShowingEffects) Show(rightEye, leftEye);
        if (isShowingHead) Show(head);
        if (isShowingAxes) Show(axes);
        if (isShowingEffects) mouth?.SetActive(pose.IsMouthOpen);

        if (!shouldMoveARCamera)
        {
            ARM = ARCamera is null ? pose.ARM : ARCamera.Transform.LocalToWorldMatrix * pose.ARM;
            if (ARObject is null) return;
            ARObject.Transform.SetFromMatrix(ARM);
            ARObject.SetActive(true);
            return;
        }
        if (ARObject is null) return;
        Matrix4x4.Invert(pose.ARM, out var inverse);
        ARM = ARObject.Transform.LocalToWorldMatrix * inverse;
        ARCamera?.Transform.SetFromMatrix(ARM);
        ARObject.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ReleaseCamera();
        pose.Dispose();
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }
}
