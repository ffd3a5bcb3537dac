/*
 * Checks how a transform turns position, rotation and scale into matrices and back, alone and
 * under a parent. Expected values are worked out by hand or built with ColumnMatrix, then compared
 * through AssertClose, which allows for float rounding. Scene objects are made without naming an
 * engine, so the engine field has to exist before a test body runs.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void LocalToWorldIsColumnVectorForm_ComposedWithTheParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Worked through: the child's (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about z
        // to (0, 2, 0), then shifted to (10, 2, 0). The point (1, 0, 0) in the child is (2, 0, 0)
        // in the parent, which ends at (10, 4, 0). Column 3 holds the translation.
        var m = child.Transform.LocalToWorldMatrix;
        AssertClose(new Vector3(10, 2, 0), ColumnMatrix.GetColumn(m, 3));
        AssertClose(new Vector3(10, 2, 0), child.Transform.Position);
        AssertClose(new Vector3(10, 4, 0), ColumnMatrix.MultiplyPoint(m, new Vector3(1, 0, 0)));
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(-5, 0.5f, 40), new Vector3(10, 20, 30), new Vector3(2, 3, 4) },
        { new Vector3(0, 0, 600), new Vector3(170, -45, 5), new Vector3(1, -1, 1) },
        { new Vector3(3, 3, 3), new Vector3(-80, 250, 0), new Vector3(0.5f, 0.5f, 7) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void SetFromMatrixRoundTripsPositionRotationAndScaleLengths(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Transform.FromEuler(euler);
        var m = ColumnMatrix.FromTrs(position, rotation, scale);
        var o = new SceneObject("o");
        o.Transform.SetFromMatrix(m);

        AssertClose(position, o.Transform.LocalPosition);
        // A matrix column gives only a length, so the scale comes back without its sign; the pose
        // with y scale -1 returns 1.
        AssertClose(new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)), o.Transform.LocalScale);
        // The rotation looks along the third column with the second as up.
        AssertClose(Vector3.Normalize(ColumnMatrix.GetColumn(m, 2)), o.Transform.Forward);
        // For the mirrored pose column 1 points the other way, and up must follow it. A dot
        // product above 0.999 allows under three degrees of error.
        var up = o.Transform.Up;
        Assert.True(Vector3.Dot(up, Vector3.Normalize(ColumnMatrix.GetColumn(m, 1))) > 0.999f);
    }

    [Fact]
    public void SetFromMatrixOfAMirroredMatrixKeepsForwardAndUp()
    {
        // diag(1, -1, 1) flips y: forward stays +z and up becomes -y, so the rotation is a half turn about z.
        var o = new SceneObject("o");
        o.Transform.SetFromMatrix(ColumnMatrix.Scale(new Vector3(1, -1, 1)));
        AssertClose(Vector3.UnitZ, o.Transform.Forward);
        AssertClose(-Vector3.UnitY, o.Transform.Up);
        AssertClose(Vector3.One, o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 37)]
    [InlineData(30, 60, 90)]
    [InlineData(350, 10, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // A quaternion and its negation are the same rotation, hence the absolute value. Angles
        // are not compared directly, since different triples can describe one turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void TranslateMovesAlongTheObjectsOwnAxes()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        // The object's x axis points along world +y after the turn, so -0.1 along it lowers y. A
        // move along world axes would give (-0.1, 0, 0).
        o.Transform.Translate(new Vector3(-0.1f, 0, 0));
        AssertClose(new Vector3(0, -0.1f, 0), o.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // A NaN in either vector also fails here, because the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
