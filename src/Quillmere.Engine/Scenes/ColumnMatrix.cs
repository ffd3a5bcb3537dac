using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Helpers for 4x4 matrices in column-vector form, the form used throughout the engine's public API:
/// a <see cref="Matrix4x4"/> field Mij is row i, column j of the matrix that maps a column vector
/// (x, y, z, 1) as M · v, so the translation sits in M14, M24, M34 and A * B applies B first.
/// Do not use <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> or Matrix4x4.Create* on these: those are row-vector.
/// </summary>
public static class ColumnMatrix
{
    /// <summary>The column-vector matrix that scales by <paramref name="s"/>, then rotates by <paramref name="r"/>, then translates by <paramref name="t"/>.</summary>
    public static Matrix4x4 FromTrs(Vector3 t, Quaternion r, Vector3 s)
    {
        var x = Vector3.Transform(Vector3.UnitX, r) * s.X;
        var y = Vector3.Transform(Vector3.UnitY, r) * s.Y;
        var z = Vector3.Transform(Vector3.UnitZ, r) * s.Z;
        return new Matrix4x4(
            x.X, y.X, z.X, t.X,
            x.Y, y.Y, z.Y, t.Y,
            x.Z, y.Z, z.Z, t.Z,
            0, 0, 0, 1);
    }

    /// <summary>A diagonal scale matrix.</summary>
    public static Matrix4x4 Scale(Vector3 s) => new(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, 0, 0, 0, 1);

    /// <summary>Column <paramref name="index"/> (0..3) as a vector of its first three entries.</summary>
    public static Vector3 GetColumn(in Matrix4x4 m, int index) => index switch
    {
        0 => new Vector3(m.M11, m.M21, m.M31),
        1 => new Vector3(m.M12, m.M22, m.M32),
        2 => new Vector3(m.M13, m.M23, m.M33),
        3 => new Vector3(m.M14, m.M24, m.M34),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>M · (p, 1), dropping the fourth component (affine matrices).</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>The inverse, or the identity when the matrix is singular.</summary>
    public static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The rotation whose forward (z) axis points along <paramref name="forward"/> and whose y axis leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: any perpendicular right axis will do.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Quaternion.CreateFromRotationMatrix reads the rotated axes from the rows.
        var rows = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rows));
    }
}
