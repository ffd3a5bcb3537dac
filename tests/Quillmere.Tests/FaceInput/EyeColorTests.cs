/*
 * Exercises the eyebrow trigger that compares a left and a right ratio with their resting means
 * and makes the player jump. Ten sets build the means, an eleventh closes the calibration, and
 * from then on a deviation above the threshold on either side fires once until both sides return.
 * Some tests feed ratios straight to Evaluate; others go through Calculate with made-up landmarks.
 * Calibration count and latch live in the one trigger built by the constructor, so the order of
 * calls within a test matters.
 */
using System.Numerics;
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.FaceInput;

/// <summary>
/// One trigger serves the whole test, and xUnit builds a new instance of the class for each test,
/// so no calibration carries over.
/// </summary>
public sealed class EyeColorTests : FlightFixture
{
    private readonly EyeColor trigger;

    /// <summary>
    /// A half height of 240 and a 640 × 480 display make one world unit equal one frame pixel. A
    /// frame has to pass before the player is marked as started, so that the components are up by
    /// then.
    /// </summary>
    public EyeColorTests()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = 240 });
        var display = new SceneObject("Camera display");
        display.Transform.LocalScale = new Vector3(640, 480, 1);
        trigger = display.AddComponent(new EyeColor { player = Player });
        Frames(1);
        Player.touchStart = true;
    }

    /// <summary>
    /// The loop runs CalibrationSets + 1 times on purpose: the last call only closes the
    /// calibration. With one call fewer, the test's first gesture would be swallowed by that
    /// closing step.
    /// </summary>
    private void Calibrate(float left = 1f, float right = 1f)
    {
        for (var k = 0; k <= EyeColor.CalibrationSets; k++) trigger.Evaluate(left, right);
    }

    // A face on the 640 × 480 frame whose brows sit the given number of pixels above their rest.
    private static Point2d[] Face(double leftLift = 0, double rightLift = 0)
    {
        // The 63 points left at the same spot are fillers. At rest each brow point lies 30 pixels
        // above its partner, 190 against 220; a lift is subtracted because y grows downwards, so a
        // lift of 12 widens the gap to 42.
        var p = Enumerable.Range(0, 68).Select(_ => new Point2d(320, 260)).ToArray();
        p[31] = new Point2d(280, 220);
        p[36] = new Point2d(360, 220);
        p[22] = new Point2d(280, 190 - leftLift);
        p[16] = new Point2d(360, 190 - rightLift);
        p[67] = new Point2d(320, 270);
        return p;
    }

    [Fact]
    public void TheFirstTenSetsCalibrateAndTheEleventhClosesWithoutEverFiring()
    {
        float[] wild = [0.2f, 5f, 0.5f, 3f, 1f, 9f, 0.1f, 2f, 1.5f, 0.4f];
        foreach (var rate in wild)
        {
            Assert.True(trigger.IsCalibrating);
            trigger.Evaluate(rate, rate);
        }
        // The count stays at ten, and the eleventh set's value of 100 must not enter the mean, or
        // the checks below would fail.
        Assert.Equal(10, trigger.CalibrationCount);
        trigger.Evaluate(100f, 100f);
        Assert.False(trigger.IsCalibrating);
        Assert.Equal(0, trigger.Gestures);

        // The mean is 22.7 / 10 = 2.27. A ratio 10 % above it stays quiet and one 13 % above it
        // fires, which places the threshold between them.
        var mean = wild.Sum() / 10;
        trigger.Evaluate(mean * 1.1f, mean);
        Assert.Equal(0, trigger.Gestures);
        trigger.Evaluate(mean * 1.13f, mean);
        Assert.Equal(1, trigger.Gestures);
        Assert.Equal(1, Player.Jumps);
    }

    /// <summary>
    /// The comparison is strict: equal to the threshold is still within. Testing this needs a pair
    /// of floats whose computed deviation has exactly the threshold's bits, hence the search below.
    /// </summary>
    [Fact]
    public void ADeviationOfExactlyTwelvePercentDoesNotFireAndTheNextFloatUpDoes()
    {
        var (rest, exact) = RatiosExactlyTwelvePercentApart();
        Calibrate(rest, rest);

        trigger.Evaluate(exact, rest);
        Assert.False(trigger.LeftClose);
        Assert.Equal(0, trigger.Gestures);

        trigger.Evaluate(MathF.BitIncrement(exact), rest);
        Assert.True(trigger.LeftClose);
        Assert.Equal(1, trigger.Gestures);
    }

    // A resting ratio whose ten-set mean is itself, and a ratio whose single-precision deviation from it is exactly 0.12f.
    private static (float RestRatio, float ExactRatio) RatiosExactlyTwelvePercentApart()
    {
        // Walks upwards one float at a time. Summing ten equal floats can round, so a rest whose
        // mean does not come back as itself is skipped; otherwise the trigger would compare
        // against a slightly different rest.
        for (var rest = 0.5f; rest < 2f; rest = MathF.BitIncrement(rest))
        {
            var sum = 0f;
            for (var k = 0; k < EyeColor.CalibrationSets; k++) sum += rest;
            if (sum / EyeColor.CalibrationSets != rest) continue;
            // The product may round above the wanted ratio, so up to eight neighbouring floats
            // downwards are tried before moving on to the next rest.
            var candidate = rest * 1.12f;
            for (var nudge = 0; nudge < 8; nudge++, candidate = MathF.BitDecrement(candidate))
                if (MathF.Abs((candidate - rest) / rest) == EyeColor.Threshold) return (rest, candidate);
        }
        throw new InvalidOperationException("no pair of ratios exactly 0.12f apart");
    }

    /// <summary>
    /// With both rests at 1, a ratio of 0.8 deviates by 0.2 just as 1.2 does, so lowering counts
    /// like raising. Both sides out together still make one gesture.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f, true, false)]
    [InlineData(1f, 0.8f, false, true)]
    [InlineData(0.85f, 1.15f, true, true)]
    public void EitherSideFiresInEitherDirectionAndTheCloseFlagsShowWhich(float left, float right, bool leftClose, bool rightClose)
    {
        Calibrate();
        trigger.Evaluate(left, right);

        Assert.Equal(1, trigger.Gestures);
        Assert.Equal((leftClose, rightClose), (trigger.LeftClose, trigger.RightClose));
    }

    [Fact]
    public void AHeldGestureFiresOnceAndReArmsOnlyWhenBothSidesAreBack()
    {
        // The first pair fires and the second is held. The third keeps the latch because the right
        // side is out although the left is back. At 1.05 both sides are within, which re-arms it,
        // and the last pair fires again.
        Calibrate();
        foreach (var (left, right) in new[] { (1.3f, 1f), (1.3f, 1f), (1f, 1.3f), (1.05f, 1f), (1.3f, 1f) })
            trigger.Evaluate(left, right);

        Assert.Equal(2, trigger.Gestures);
        Assert.Equal(2, Player.Jumps);
        Assert.True(trigger.Triggered);
    }

    [Fact]
    public void TwoFacesInOneFrameShareTheCountAndTheLatch()
    {
        // Two faces over five frames give the ten calibrating sets; the first call after the loop
        // is the eleventh and closes the calibration.
        for (var frame = 0; frame < 5; frame++)
        {
            trigger.Calculate(Face());
            trigger.Calculate(Face());
        }
        Assert.Equal(10, trigger.CalibrationCount);
        trigger.Calculate(Face());
        trigger.Calculate(Face());
        Assert.False(trigger.IsCalibrating);

        // The second face clears the latch the first one set, so the next frame fires again.
        trigger.Calculate(Face(leftLift: 12));
        trigger.Calculate(Face());
        trigger.Calculate(Face(leftLift: 12));
        trigger.Calculate(Face());

        Assert.Equal(2, trigger.Gestures);
    }

    [Fact]
    public void ABrowRaiseOnTheDisplayedFrameStartsTheFlightThroughThePlayer()
    {
        // Calibrates through landmarks instead of bare ratios, so the rest belongs to the same
        // resting face that is lifted below.
        for (var k = 0; k <= EyeColor.CalibrationSets; k++) trigger.Calculate(Face());
        trigger.Calculate(Face(rightLift: 15));

        Assert.Contains("StartGame", Published);
        Assert.Equal(1, Player.Jumps);
        Assert.True(trigger.RightDeviation > EyeColor.Threshold);
        Assert.InRange(trigger.LeftDeviation, 0, 1e-6);
    }

    [Fact]
    public void LandmarksMapOntoTheDisplayedImage()
    {
        // Frame coordinates start at the top left with y downwards, the world's at the centre with
        // y upwards: (0, 0) becomes (-320, 240) and (320, 240) becomes the origin.
        var topLeft = trigger.WorldToScreen(new Point2d(0, 0));
        var centre = trigger.WorldToScreen(new Point2d(320, 240));

        Assert.Equal(Camera.Main!.WorldToScreenPoint(new Vector3(-320, 240, 0)), topLeft);
        Assert.Equal(Screen.Width / 2f, centre.X, 3);
        Assert.Equal(Screen.Height / 2f, centre.Y, 3);
    }

    [Fact]
    public void ANotANumberDeviationCountsAsWithinAndClearsTheLatch()
    {
        Calibrate();
        trigger.Evaluate(2f, 1f);
        Assert.True(trigger.Triggered);

        // Comparisons with NaN are false, so neither side reads as beyond the threshold and the
        // latch opens.
        trigger.Evaluate(float.NaN, float.NaN);

        Assert.False(trigger.Triggered);
        Assert.Equal(1, trigger.Gestures);
    }

    [Fact]
    public void WithoutAPlayerAGestureIsCountedAndNothingFails()
    {
        // With the player destroyed, a second trigger is added as well. The existing instance
        // keeps its place and the newcomer is gone after two frames, so gestures are still counted
        // in one place.
        SceneObject.Destroy(Player.SceneObject);
        var lone = new SceneObject("Other display").AddComponent<EyeColor>();
        Frames(2);
        Assert.Same(trigger, EyeColor.Instance);

        Calibrate();
        trigger.Evaluate(2f, 1f);
        Assert.Equal(1, trigger.Gestures);
        Assert.False(lone.IsAlive);
    }
}
