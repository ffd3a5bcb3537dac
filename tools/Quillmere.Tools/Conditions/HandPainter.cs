using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// A hand held up to the face: a palm and four fingers of the skin's grey with a little shading, sliding in from
/// beside the face over an eye or the mouth.
/// </summary>
public static class HandPainter
{
    /// <summary>
    /// Paints a hand <paramref name="cover"/> of the way (0 beside the face, 1 over it) to <paramref name="spot"/> of the
    /// face at <paramref name="slots"/> onto <paramref name="canvas"/> (CV_32FC1).
    /// </summary>
    public static void Paint(Mat canvas, Point2d[] slots, HandSpot spot, double cover, double skinGrey, RNG rng)
    {
        if (spot == HandSpot.None || cover <= 0) return;
        double eyes = LandmarkLayout.EyeDistance(slots);
        var target = spot switch
        {
            HandSpot.LeftEye => slots[LandmarkLayout.LeftEyeCentre],
            HandSpot.RightEye => slots[LandmarkLayout.RightEyeCentre],
            _ => (slots[61] + slots[64]) * 0.5,
        };
        // From the side the hand belongs to, and from below.
        var from = spot switch
        {
            HandSpot.LeftEye => new Point2d(-2.2 * eyes, 1.2 * eyes),
            HandSpot.RightEye => new Point2d(2.2 * eyes, 1.2 * eyes),
            _ => new Point2d(0.6 * eyes, 2.2 * eyes),
        };
        var palm = target + from * (1 - ConditionClip.Smooth(cover)) + new Point2d(0, 0.45 * eyes);
        int reach = (int)(1.9 * eyes);
        var box = FacePainter.ClipRect(new Rect((int)palm.X - reach, (int)palm.Y - 2 * reach, 2 * reach, 3 * reach), canvas.Size());
        if (box.Width <= 0 || box.Height <= 0) return;
        using var mask = new Mat(box.Size, MatType.CV_32FC1, Scalar.All(0));
        var p = new Point2d(palm.X - box.X, palm.Y - box.Y);
        Cv2.Ellipse(mask, new RotatedRect(new Point2f((float)p.X, (float)p.Y), new Size2f(1.5 * eyes, 1.6 * eyes), 0), Scalar.All(1), -1);
        for (int k = 0; k < 4; k++)
        {
            double x = p.X + (k - 1.5) * 0.36 * eyes;
            var finger = new Point2f((float)x, (float)(p.Y - 1.05 * eyes + Math.Abs(k - 1.5) * 0.12 * eyes));
            Cv2.Ellipse(mask, new RotatedRect(finger, new Size2f(0.3 * eyes, 1.2 * eyes), (float)((k - 1.5) * 6)), Scalar.All(1), -1);
        }
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), Math.Max(0.8, eyes / 40));
        // Lit from above: a little brighter at the fingertips, darker at the wrist, with the skin's fine texture.
        var light = Enumerable.Range(0, box.Height).Select(y => (float)(skinGrey * (1.08 - 0.16 * (y + box.Y - (palm.Y - 2 * eyes)) / (3 * eyes)))).ToArray();
        using var column = Mat.FromPixelData(box.Height, 1, MatType.CV_32FC1, light);
        using var hand = new Mat();
        Cv2.Repeat(column, 1, box.Width, hand);
        using var grain = Noise.Gaussian(box.Size, 4, rng);
        Cv2.Add(hand, grain, hand);
        FacePainter.Blend(canvas, box, hand, mask);
    }
}
