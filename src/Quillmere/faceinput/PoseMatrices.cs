using System.Numerics;
using OpenCvSharp;

namespace Quillmere.FaceInput;

/// <summary>
/// The 4 × 4 matrices of the head-pose overlay. They act on column vectors (A · B applies B first) and
/// are held in <see cref="Matrix4x4"/> entry for entry as written: M14, M24, M34 hold the translation.
/// <see cref="Matrix4x4"/>'s product is the plain matrix product, so A * B composes as A · B.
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

    /// <summary>Applies a column-vector matrix to a point.</summary>
    public static Vector3 Apply(Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
}
