/*
 * Runs `PoseRefinement.Refine` and OpenCV's iterative `SolvePnP` from the same displaced start on
 * the same noisy points, and requires the same pose from both. The points come from projecting the
 * head model at a known pose and adding noise. The two results are compared with each other and
 * not with the known pose, because the noise moves the best fit away from it.
 */
using OpenCvSharp;
using Quillmere.Face.Pose;

namespace Quillmere.Face.Tests.Pose;

/// <summary>The pose refinement against OpenCV's iterative solver, which it stands in for.</summary>
public sealed class PoseRefinementTests
{
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 20.0)]
    [InlineData(0.2, 60.0)]
    public void FromTheLastPoseItFindsWhatOpenCvsIterativeSolverFinds(double rotationOff, double translationOff)
    {
        var model = HeadModel.ObjectPoints();
        using var camera = Mat.FromPixelData(3, 3, MatType.CV_64FC1, new double[] { 620, 0, 320, 0, 610, 240, 0, 0, 1 });
        using var noDistortion = new Mat(4, 1, MatType.CV_64FC1, Scalar.All(0));
        using var objects = Mat.FromArray(model);
        // A fixed seed gives the same noise on each run; each coordinate is moved by −0.5 up to
        // 0.5.
        var rng = new Random(5);
        // A head turned a little, 900 units away, its points seen with a pixel of noise.
        double[] trueRotation = [-2.7, -0.12, -0.1], trueTranslation = [-50, -180, 900];
        using var r0 = Mat.FromPixelData(3, 1, MatType.CV_64FC1, trueRotation);
        using var t0 = Mat.FromPixelData(3, 1, MatType.CV_64FC1, trueTranslation);
        using var projected = new Mat();
        Cv2.ProjectPoints(objects, r0, t0, camera, noDistortion, projected);
        var image = Enumerable.Range(0, model.Length)
            .Select(k => new Point2f(projected.At<Point2f>(k).X + (float)(rng.NextDouble() - 0.5), projected.At<Point2f>(k).Y + (float)(rng.NextDouble() - 0.5)))
            .ToArray();

        // With offsets 0.2 and 60 the start is rotation (−2.5, −0.32, 0.1) and translation (10,
        // −180, 840).
        double[] rotation = [trueRotation[0] + rotationOff, trueRotation[1] - rotationOff, trueRotation[2] + rotationOff];
        double[] translation = [trueTranslation[0] + translationOff, trueTranslation[1], trueTranslation[2] - translationOff];
        // Clones keep whatever the solver writes out of the arrays that `Refine` starts from.
        using var cvRotation = Mat.FromPixelData(3, 1, MatType.CV_64FC1, (double[])rotation.Clone());
        using var cvTranslation = Mat.FromPixelData(3, 1, MatType.CV_64FC1, (double[])translation.Clone());
        using var points = Mat.FromArray(image);
        // The `true` makes the solver start from the pose passed in instead of estimating its own.
        Cv2.SolvePnP(objects, points, camera, noDistortion, cvRotation, cvTranslation, true, SolvePnPMethod.Iterative);

        // Focal lengths and centre repeat the entries of `camera`. The result replaces the start
        // in `rotation` and `translation`.
        PoseRefinement.Refine(model, image, 620, 610, 320, 240, rotation, translation);
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(cvRotation.At<double>(k), rotation[k], 3);
            Assert.Equal(cvTranslation.At<double>(k), translation[k], 1);
        }
    }
}
