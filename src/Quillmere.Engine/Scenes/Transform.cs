using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent, with world-space views.
/// Matrices are in column-vector form (see <see cref="ColumnMatrix"/>). Euler angles are degrees, applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? ColumnMatrix.MultiplyPoint(p.LocalToWorldMatrix, LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? ColumnMatrix.MultiplyPoint(ColumnMatrix.Inverse(p.LocalToWorldMatrix), value) : value;
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is { } p ? p.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees (z is the 2D angle, counter-clockwise).</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>The product of the local scales up the hierarchy (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>The object's local x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Maps local coordinates to world coordinates, column-vector form.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = ColumnMatrix.FromTrs(LocalPosition, LocalRotation, LocalScale);
            return Parent is { } p ? p.LocalToWorldMatrix * local : local;
        }
    }

    /// <summary>Maps world coordinates to local coordinates, column-vector form.</summary>
    public Matrix4x4 WorldToLocalMatrix => ColumnMatrix.Inverse(LocalToWorldMatrix);

    /// <summary>
    /// Sets the local position from the fourth column, the local rotation looking along the third column with the
    /// second as up, and the local scale from the lengths of the first three columns.
    /// </summary>
    public void SetFromMatrix(in Matrix4x4 m)
    {
        LocalPosition = ColumnMatrix.GetColumn(m, 3);
        LocalRotation = ColumnMatrix.LookRotation(ColumnMatrix.GetColumn(m, 2), ColumnMatrix.GetColumn(m, 1));
        LocalScale = new Vector3(ColumnMatrix.GetColumn(m, 0).Length(), ColumnMatrix.GetColumn(m, 1).Length(), ColumnMatrix.GetColumn(m, 2).Length());
    }

    /// <summary>Moves the object by <paramref name="delta"/> along its own axes.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Builds a rotation from Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var c0 = Vector3.Transform(Vector3.UnitX, q);
        var c1 = Vector3.Transform(Vector3.UnitY, q);
        var c2 = Vector3.Transform(Vector3.UnitZ, q);
        var x = MathF.Asin(Math.Clamp(-c2.Y, -1f, 1f));
        float y, z;
        if (MathF.Abs(c2.Y) < 0.9999f)
        {
            y = MathF.Atan2(c2.X, c2.Z);
            z = MathF.Atan2(c0.Y, c1.Y);
        }
        else
        {
            // Gimbal lock: fold the whole turn into y.
            y = MathF.Atan2(-c0.Z, c0.X);
            z = 0;
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    private static float Wrap(float radians)
    {
        var deg = radians * 180f / MathF.PI;
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg >= 359.9999f ? 0 : deg;
    }
}
