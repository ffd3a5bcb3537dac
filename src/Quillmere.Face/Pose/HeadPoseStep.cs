using System.Numerics;
using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>
/// The head-pose estimate of one point set: solvePnP on the five-point head model, the depth window, the
/// noise filter against the last accepted pose, the mouth test and the pose matrices. Showing and placing
/// the overlay objects is left to the caller. Owns its matrices; main thread only.
/// </summary>
public sealed class HeadPoseStep : IDisposable
{
    /// <summary>Distance (head-model units) at which a face fills a frame of the requested width.</summary>
    public const float DepthLimitAtRequestedWidth = 1200;

    private readonly Mat objectPointsMat;

    /// <summary>A step with empty pose matrices and no reference pose.</summary>
    public HeadPoseStep()
    {
        objectPoints = HeadModel.ObjectPoints();
        objectPointsMat = Mat.FromArray(objectPoints);
    }

    /// <summary>Largest accepted per-frame change of any rotation-vector component.</summary>
    public float rvecNoiseFilterRange = 8;

    /// <summary>Largest accepted per-frame change of any translation component.</summary>
    public float tvecNoiseFilterRange = 90;

    /// <summary>The head model.</summary>
    public readonly Point3f[] objectPoints;

    /// <summary>The image positions of the head model's points in the latest frame.</summary>
    public Point2f[] imagePoints = [];

    /// <summary>Latest rotation vector (3 × 1 doubles once filled).</summary>
    public readonly Mat rvec = new();

    /// <summary>Latest translation (3 × 1 doubles once filled).</summary>
    public readonly Mat tvec = new();

    /// <summary>Rotation matrix of <see cref="rvec"/>.</summary>
    public readonly Mat rotM = new(3, 3, MatType.CV_64FC1);

    /// <summary>Last accepted rotation vector; none until the first accepted frame and after a reset.</summary>
    public Mat? oldRvec;

    /// <summary>Last accepted translation; none until the first accepted frame and after a reset.</summary>
    public Mat? oldTvec;

    /// <summary>diag(1, −1, 1, 1).</summary>
    public Matrix4x4 invertYM = PoseMatrices.InvertY;

    /// <summary>Head pose of the latest accepted frame.</summary>
    public Matrix4x4 transformationM = Matrix4x4.Identity;

    /// <summary>diag(1, 1, −1, 1).</summary>
    public Matrix4x4 invertZM = PoseMatrices.InvertZ;

    /// <summary>Overlay placement of the latest accepted frame, before the camera or object matrix is applied.</summary>
    public Matrix4x4 ARM = Matrix4x4.Identity;

    /// <summary>The mouth test of the latest accepted frame.</summary>
    public bool IsMouthOpen { get; private set; }

    /// <summary>
    /// Estimates the pose of point set <paramref name="p"/> with the given intrinsics; a pose inside the depth
    /// window and the noise ranges is accepted and becomes the reference.
    /// </summary>
    public HeadPoseOutcome Estimate(IReadOnlyList<Point2d> p, Mat camMatrix, Mat distCoeffs, int frameCols, int requestedWidth)
    {
        imagePoints = HeadModel.Landmarks.Select(k => new Point2f((float)p[k].X, (float)p[k].Y)).ToArray();
        using (var imagePointsMat = Mat.FromArray(imagePoints))
        {
            if (oldRvec is not null && oldTvec is not null)
            {
                // Five nearly coplanar points fit two poses almost equally well, and a solver from scratch flips
                // between them from frame to frame (the head jumped and tilted on a still face). Refined from the
                // last accepted pose, the fit stays on its side.
                oldRvec.CopyTo(rvec);
                oldTvec.CopyTo(tvec);
                if (Cv2.CountNonZero(distCoeffs) == 0) RefineFromLastPose(camMatrix);
                else Cv2.SolvePnP(objectPointsMat, imagePointsMat, camMatrix, distCoeffs, rvec, tvec, true, SolvePnPMethod.Iterative);
            }
            else
            {
                // OpenCV's iterative method refuses to start from scratch on fewer than six non-coplanar points;
                // SQPnP solves the five-point case directly, and in a fraction of the time.
                Cv2.SolvePnP(objectPointsMat, imagePointsMat, camMatrix, distCoeffs, rvec, tvec, false, SolvePnPMethod.SQPNP);
            }
        }

        if (!IsInsideDepthWindow(tvec.At<double>(2, 0), frameCols, requestedWidth))
            return HeadPoseOutcome.OutsideDepthWindow;

        oldRvec ??= rvec.Clone();
        oldTvec ??= tvec.Clone();
        if (!IsWithinNoiseRanges(rvec, oldRvec, rvecNoiseFilterRange) || !IsWithinNoiseRanges(tvec, oldTvec, tvecNoiseFilterRange))
            return HeadPoseOutcome.TooJumpy;

        IsMouthOpen = MouthTest.IsOpen(p);
        rvec.CopyTo(oldRvec);
        tvec.CopyTo(oldTvec);
        Cv2.Rodrigues(rvec, rotM);
        transformationM = PoseMatrices.Transformation(rotM, tvec);
        ARM = PoseMatrices.Arm(invertYM, transformationM, invertZM);
        return HeadPoseOutcome.Accepted;
    }

    // The same refinement as OpenCV's iterative solver, without its cost (milliseconds a frame for five points).
    private void RefineFromLastPose(Mat camMatrix)
    {
        double[] r = [rvec.At<double>(0), rvec.At<double>(1), rvec.At<double>(2)];
        double[] t = [tvec.At<double>(0), tvec.At<double>(1), tvec.At<double>(2)];
        PoseRefinement.Refine(objectPoints, imagePoints, camMatrix.At<double>(0, 0), camMatrix.At<double>(1, 1),
            camMatrix.At<double>(0, 2), camMatrix.At<double>(1, 2), r, t);
        for (int k = 0; k < 3; k++)
        {
            rvec.Set(k, 0, r[k]);
            tvec.Set(k, 0, t[k]);
        }
    }

    /// <summary>Forgets the reference pose, so that the next pose in the depth window is accepted whatever it is.</summary>
    public void ResetReference()
    {
        oldRvec?.Dispose();
        oldRvec = null;
        oldTvec?.Dispose();
        oldTvec = null;
    }

    /// <summary>z strictly between 0 and (frame columns / requested width) · 1200, the limit in single precision.</summary>
    public static bool IsInsideDepthWindow(double z, int frameCols, int requestedWidth)
    {
        float limit = (float)frameCols / requestedWidth * DepthLimitAtRequestedWidth;
        return z > 0 && z < limit;
    }

    /// <summary>Whether no component of |value − reference| exceeds <paramref name="range"/>.</summary>
    public static bool IsWithinNoiseRanges(Mat value, Mat reference, float range)
    {
        using var difference = new Mat();
        using var beyond = new Mat();
        using var limit = InputArray.Create(Scalar.All(range));
        Cv2.Absdiff(value, reference, difference);
        Cv2.Compare(difference, limit, beyond, CmpTypes.GT);
        return Cv2.CountNonZero(beyond) == 0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        ResetReference();
        objectPointsMat.Dispose();
        rvec.Dispose();
        tvec.Dispose();
        rotM.Dispose();
    }
}
