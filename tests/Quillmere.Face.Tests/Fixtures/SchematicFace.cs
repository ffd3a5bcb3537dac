using OpenCvSharp;

namespace Quillmere.Tests.Fixtures;

/// <summary>A schematic upright face: 68 iBUG labels on a 200 x 200 frame, and a drawing of it.</summary>
public static class SchematicFace
{
    /// <summary>The labels: brows on y = 60, eye corners on y = 90.</summary>
    public static Point2d[] Labels()
    {
        var p = new Point2d[68];
        for (int k = 0; k <= 16; k++)
        {
            double a = Math.PI * k / 16;
            p[k] = new Point2d(100 - 60 * Math.Cos(a), 100 + 70 * Math.Sin(a));
        }
        for (int k = 0; k < 5; k++)
        {
            p[17 + k] = new Point2d(50 + 8 * k, 60);
            p[22 + k] = new Point2d(118 + 8 * k, 60);
        }
        for (int k = 0; k < 4; k++) p[27 + k] = new Point2d(100, 95 + 8 * k);
        for (int k = 0; k < 5; k++) p[31 + k] = new Point2d(88 + 6 * k, 128);
        double[] eyeX = [55, 62, 70, 77, 70, 62];
        double[] eyeY = [90, 86, 86, 90, 94, 94];
        for (int k = 0; k < 6; k++)
        {
            p[36 + k] = new Point2d(eyeX[k], eyeY[k]);
            p[42 + k] = new Point2d(200 - eyeX[(9 - k) % 6], eyeY[(9 - k) % 6]);
        }
        for (int k = 0; k < 12; k++)
        {
            double a = 2 * Math.PI * k / 12;
            p[48 + k] = new Point2d(100 - 22 * Math.Cos(a), 150 - 8 * Math.Sin(a));
        }
        for (int k = 0; k < 8; k++)
        {
            double a = 2 * Math.PI * k / 8;
            p[60 + k] = new Point2d(100 - 14 * Math.Cos(a), 150 - 3 * Math.Sin(a));
        }
        return p;
    }


    /// <summary>A grey drawing of the face (the caller owns it): its outlines drawn dark on a lighter oval, with a fine texture.</summary>
    public static Mat Image()
    {
        var p = Labels();
        var image = new Mat(200, 200, MatType.CV_8UC1, Scalar.All(90));
        Cv2.Ellipse(image, new Point(100, 100), new Size(66, 78), 0, 0, 360, Scalar.All(180), -1);
        Point[] Run(int from, int to, bool closed = false) =>
            [.. Enumerable.Range(from, to - from + 1).Select(k => new Point((int)Math.Round(p[k].X), (int)Math.Round(p[k].Y))), .. closed ? new[] { new Point((int)Math.Round(p[from].X), (int)Math.Round(p[from].Y)) } : []];
        Cv2.Polylines(image, [Run(0, 16)], false, Scalar.All(60), 2);
        Cv2.Polylines(image, [Run(17, 21), Run(22, 26)], false, Scalar.All(40), 4);
        Cv2.Polylines(image, [Run(27, 30), Run(31, 35)], false, Scalar.All(80), 2);
        Cv2.FillPoly(image, [Run(36, 41), Run(42, 47)], Scalar.All(30));
        Cv2.Polylines(image, [Run(48, 59, true)], false, Scalar.All(70), 3);
        Cv2.Polylines(image, [Run(60, 67, true)], false, Scalar.All(110), 1);
        // Fixed fine texture, so that no window is perfectly flat.
        var rng = new Random(3);
        image.GetArray(out byte[] pixels);
        for (int k = 0; k < pixels.Length; k++) pixels[k] = (byte)Math.Clamp(pixels[k] + rng.Next(-3, 4), 0, 255);
        image.SetArray(pixels);
        return image;
    }
}
