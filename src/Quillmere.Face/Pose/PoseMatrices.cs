using System.Numerics;
using OpenCvSharp;

namespace Quillmere.Face.Pose;

/// <summary>
/// The 4 × 4 matrices of the head-pose overlay in column-vector form, as scene transforms take them:
/// M14, M24, M34 hold the translation and A * B applies B first.
/// </summary>
public static class PoseMatrices
{
    /// <summary>diag(1, −1, 1, 1): image y points down, the overlay's y up.</summary>
    public static Matrix4x4 InvertY => Matrix4x4.CreateScale(1, -1, 1);

    /// <summary>diag(1, 1, −1, 1): the overlay's z axis against the head model's.</summary>
    public static Matrix4x4 InvertZ => Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The head pose [R | t; 0 0 0 1] from a 3 × 3 CV_64FC1 rotation and a 3 × 1 translation, narrowed to single.</summary>
    public static Matrix4x4 Transformation(Mat rotM, Mat tvec)
    {
        float R(int r, int c) => (float)rotM.At<double>(r, c);
        float T(int r) => (float)tvec.At<double>(r, 0);
        return new Matrix4x4(
            R(0, 0), R(0, 1), R(0, 2), T(0),
            R(1, 0), R(1, 1), R(1, 2), T(1),
            R(2, 0), R(2, 1), R(2, 2), T(2),
            0, 0, 0, 1);
    }

    /// <summary>The overlay placement invertYM · transformationM · invertZM.</summary>
    public static Matrix4x4 Arm(Matrix4x4 invertYM, Matrix4x4 transformationM, Matrix4x4 invertZM) =>
        invertYM * transformationM * invertZM;
}
