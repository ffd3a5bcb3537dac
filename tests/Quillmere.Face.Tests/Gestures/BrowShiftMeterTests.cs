using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Gestures;

/// <summary>Brow heights read from the picture of the schematic face, whatever the fit makes of it.</summary>
public sealed class BrowShiftMeterTests
{
    // What the picture shows, and where the fit puts the points.
    public enum Picture { Rest, Raised, Blinking, Moved, RaisedAndMoved }

    public enum Fit { Truth, LagsAtRest, BrowsSlideUp }

    private const double Raise = 0.6;

    [Theory]
    [InlineData(Picture.Raised, Fit.Truth, true)]
    [InlineData(Picture.Raised, Fit.LagsAtRest, true)]
    [InlineData(Picture.RaisedAndMoved, Fit.Truth, true)]
    [InlineData(Picture.Rest, Fit.BrowsSlideUp, false)]
    [InlineData(Picture.Blinking, Fit.Truth, false)]
    [InlineData(Picture.Moved, Fit.Truth, false)]
    public void ThePictureDecidesWhetherTheBrowsRose(Picture picture, Fit fit, bool raised)
    {
        var labels = SchematicFace.Labels();
        using var rest = SchematicFace.Image();
        using var meter = new BrowShiftMeter();
        var atRest = meter.Read(rest, LandmarkLayout.FromLabels(labels), takeRest: true);

        var shown = picture switch
        {
            Picture.Raised or Picture.RaisedAndMoved => FaceWarps.RaisedBrowLabels(labels, Raise),
            Picture.Blinking => FaceWarps.ClosedEyelidLabels(labels, 1),
            _ => labels,
        };
        using var warped = shown == labels ? rest.Clone() : FaceWarps.WarpLabels(rest, labels, shown);
        bool moved = picture is Picture.Moved or Picture.RaisedAndMoved;
        using var sway = Cv2.GetRotationMatrix2D(new Point2f(100, 100), moved ? 6 : 0, moved ? 1.1 : 1);
        sway.Set(0, 2, sway.At<double>(0, 2) + (moved ? 9 : 0));
        using var frame = new Mat();
        Cv2.WarpAffine(warped, frame, sway, warped.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        var fitted = fit switch
        {
            Fit.LagsAtRest => labels,
            Fit.BrowsSlideUp => FaceWarps.RaisedBrowLabels(labels, Raise),
            _ => shown,
        };
        var now = meter.Read(frame, LandmarkLayout.FromLabels(AffinePoints.Apply(fitted, sway)), takeRest: false);

        double change = (now.LeftLift / atRest.LeftLift + now.RightLift / atRest.RightLift) / 2 - 1;
        // The brows rose by 60 % of their height over the eyes; the middle of the strip a little less.
        if (raised) Assert.InRange(change, 0.4, 0.8);
        else Assert.InRange(change, -0.06, 0.06);
    }

    [Theory]
    [InlineData(1.0, 0.0, 0.5)]   // lids shut, the fit keeping them open: the picture shows no eye across
    [InlineData(0.0, 0.85, 1.2)]  // eyes open with the brows raised: as at rest
    public void ThePictureShowsWhetherTheEyesAreShut(double shut, double least, double most)
    {
        var labels = SchematicFace.Labels();
        var slots = LandmarkLayout.FromLabels(labels);
        using var rest = SchematicFace.Image();
        using var meter = new BrowShiftMeter();
        meter.Read(rest, slots, takeRest: true);
        var shown = shut > 0 ? FaceWarps.ClosedEyelidLabels(labels, shut) : FaceWarps.RaisedBrowLabels(labels, Raise);
        using var frame = FaceWarps.WarpLabels(rest, labels, shown);
        // Lit at 1.4 times the resting look: a lamp is no closing or opening of the eyes.
        using var lit = new Mat();
        frame.ConvertTo(lit, -1, 1.4);
        var now = meter.Read(lit, slots, takeRest: false);
        Assert.InRange(now.LeftEyeDetail!.Value, least, most);
        Assert.InRange(now.RightEyeDetail!.Value, least, most);
    }

    [Fact]
    public void LidsShutForASecondStillReadShutAndOpenReadsAsUsualAtOnce()
    {
        var labels = SchematicFace.Labels();
        var slots = LandmarkLayout.FromLabels(labels);
        using var rest = SchematicFace.Image();
        using var meter = new BrowShiftMeter();
        meter.Read(rest, slots, takeRest: true);
        using var shut = FaceWarps.CloseEyelids(rest, labels, 1);
        FaceMeasures now = default;
        for (int k = 0; k < 30; k++) now = meter.Read(shut, slots, takeRest: false);
        Assert.True(now.LeftEyeDetail < 0.7 && now.RightEyeDetail < 0.7, $"{now.LeftEyeDetail} {now.RightEyeDetail}");
        // Open again: about as usual at once (the usual followed the shut lids a little).
        Assert.InRange(meter.Read(rest, slots, takeRest: false).LeftEyeDetail!.Value, 0.9, 1.6);
    }

    [Fact]
    public void AFaceUnderANewLightIsANewLookNotARaise()
    {
        var labels = SchematicFace.Labels();
        var slots = LandmarkLayout.FromLabels(labels);
        using var rest = SchematicFace.Image();
        using var meter = new BrowShiftMeter();
        var atRest = meter.Read(rest, slots, takeRest: true);

        // Raised brows, and a lamp from one side: the cheek and half the nose in shadow below the eyes.
        var raisedLabels = FaceWarps.RaisedBrowLabels(labels, Raise);
        using var raised = FaceWarps.WarpLabels(rest, labels, raisedLabels);
        var raisedSlots = LandmarkLayout.FromLabels(raisedLabels);
        var nose = slots[LandmarkLayout.NoseTip];
        int eyeRow = (int)((slots[LandmarkLayout.LeftEyeCentre].Y + slots[LandmarkLayout.RightEyeCentre].Y) / 2) + 4;
        using var lit = raised.Clone();
        using (var shadow = new Mat(lit, new Rect((int)nose.X - 4, eyeRow, lit.Cols - (int)nose.X + 4, lit.Rows - eyeRow)))
            shadow.ConvertTo(shadow, -1, 0.3);

        Assert.True(meter.Read(raised, raisedSlots, takeRest: false).LeftLift > 1.3 * atRest.LeftLift);
        var now = meter.Read(lit, raisedSlots, takeRest: false);
        Assert.Equal(atRest.LeftLift, now.LeftLift, 3);
        Assert.Equal(atRest.RightLift, now.RightLift, 3);
        // Held for a second, the new look is one to learn afresh.
        for (int k = 0; k < 30; k++) meter.Read(lit, raisedSlots, takeRest: false);
        Assert.True(meter.LookLost);
    }

    [Fact]
    public void APictureWithoutTheFaceReadsAsAtRestAndThenAsALostLookAndBeforeARestThePointsAreRead()
    {
        var slots = LandmarkLayout.FromLabels(SchematicFace.Labels());
        using var rest = SchematicFace.Image();
        using var meter = new BrowShiftMeter();
        Assert.Equal(FaceMeasures.Of(slots), meter.Read(rest, slots, takeRest: false));

        var atRest = meter.Read(rest, slots, takeRest: true);
        using var flat = new Mat(rest.Size(), MatType.CV_8UC1, Scalar.All(128));
        var now = meter.Read(flat, slots, takeRest: false);
        Assert.Equal(atRest.LeftLift, now.LeftLift, 3);
        Assert.Equal(atRest.RightLift, now.RightLift, 3);
        // A second of it: the resting look is gone, until a new one is taken.
        for (int k = 0; k < 30; k++) meter.Read(flat, slots, takeRest: false);
        Assert.True(meter.LookLost);
        meter.Read(rest, slots, takeRest: true);
        Assert.False(meter.LookLost);
    }
}
