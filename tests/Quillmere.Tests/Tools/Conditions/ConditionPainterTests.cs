/*
 * Paints two frames with one painter, the first at rest and the second shifted, rolled or with
 * raised brows, and measures the landmark slots returned with them. Size and place are compared
 * with the condition's own PlayerEyes and PlayerAt. Roll and raise are compared between the two
 * frames, so the tilt and brow height the portrait has at rest cancel out.
 */
using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;
using Quillmere.Tools.Conditions;
using Quillmere.Tools.Data;

namespace Quillmere.Tests.Tools.Conditions;

/// <summary>The battery's frames show the face where, as big and doing what the clip says.</summary>
public sealed class ConditionPainterTests
{
    private static readonly LabelledFace Portrait = new(RepositoryData.Path("astronaut.png"), RepositoryData.Path("astronaut.pts"), "astronaut", "data",
        PtsFile.Read(RepositoryData.Path("astronaut.pts")));

    [Theory]
    [InlineData(1.0, 0, 0, 0)]
    [InlineData(0.35, 30, 0, 0)]
    [InlineData(0.5, 0, 10, 0.6)]
    public void TheFaceIsPaintedAtItsSizePlaceAndRollWithItsBrowsRaised(double size, double dx, double roll, double raise)
    {
        // The full name is needed: inside this namespace a bare Conditions means the test
        // namespace, not the class.
        var condition = Quillmere.Tools.Conditions.Conditions.Named("clean") with { Size = size };
        using var painter = new ConditionPainter(condition, Portrait, null, 1);
        var (rest, restSlots, _) = painter.Paint(new ConditionFrame(FaceState.Rest, null, -1, "still"));
        var (moved, slots, _) = painter.Paint(new ConditionFrame(FaceState.Rest with { Dx = dx, Roll = roll, Raise = raise }, null, -1, "raise"));
        // The painted frames are disposed here, separately from the painter that made them.
        using (rest)
        using (moved)
        {
            Assert.Equal(Condition.FrameSize, moved.Size());
            Assert.Equal(MatType.CV_8UC1, moved.Type());
            Point2d left = slots![LandmarkLayout.LeftEyeCentre], right = slots[LandmarkLayout.RightEyeCentre];
            Assert.Equal(condition.PlayerEyes, LandmarkLayout.Distance(left, right), 0.01 * condition.PlayerEyes);
            Assert.Equal(condition.PlayerAt.X + dx, slots.Average(p => p.X), 0.1 * condition.PlayerEyes);
            static double Degrees(Point2d[] s) => Math.Atan2(s[LandmarkLayout.RightEyeCentre].Y - s[LandmarkLayout.LeftEyeCentre].Y,
                s[LandmarkLayout.RightEyeCentre].X - s[LandmarkLayout.LeftEyeCentre].X) * 180 / Math.PI;
            // Image y grows downwards, so a smaller angle is a counter-clockwise turn on the
            // screen: a Roll of 10 must change the eye line by -10 degrees.
            Assert.Equal(-roll, Degrees(slots) - Degrees(restSlots!), 0.5);
            // The brows sit higher over the eyes as the raise moves the photograph's own labels.
            static double Lift(Point2d[] s) => FaceMeasures.Of(s).LeftLift + FaceMeasures.Of(s).RightLift;
            // A ratio of lifts, not a lift in pixels, lets the full-size photograph be compared
            // with a face painted at another size.
            double expected = Lift(LandmarkLayout.FromLabels(FaceWarps.RaisedBrowLabels(Portrait.Labels, raise))) / Lift(Portrait.Slots);
            Assert.Equal(expected, Lift(slots) / Lift(restSlots!), 0.01);
        }
    }
}
