using OpenCvSharp;

namespace Quillmere.Tools.Training;

/// <summary>
/// The tracker's way of looking at the image around a point: the least-squares similarity from
/// the reference shape to the current points, and a window sampled through it so that one
/// window pixel is one reference unit and the window's centre lies on the point.
/// </summary>
public static class ReferenceWindow
{
    /// <summary>The 2 × 2 part (a, −b; b, a) of the similarity from the reference (taken as centred) onto the points, in single precision like the tracker.</summary>
    public static (float A, float B) Similarity(float[] reference, IReadOnlyList<Point2d> points)
    {
        int n = points.Count;
        float mx = 0, my = 0;
        for (int i = 0; i < n; i++) { mx += (float)points[i].X; my += (float)points[i].Y; }
        mx /= n; my /= n;
        float d = 0, a = 0, b = 0;
        for (int i = 0; i < n; i++)
        {
            float rx = reference[2 * i], ry = reference[2 * i + 1];
            float cx = (float)points[i].X - mx, cy = (float)points[i].Y - my;
            d += rx * rx + ry * ry;
            a += rx * cx + ry * cy;
            b += rx * cy - ry * cx;
        }
        return (a / d, b / d);
    }

    /// <summary>
    /// Samples a <paramref name="width"/> × <paramref name="height"/> window (CV_32FC1, 8-bit grey values)
    /// whose centre lies on <paramref name="centre"/>, its axes the columns of the 2 × 2 map (a, −b; b, a).
    /// </summary>
    public static Mat Sample(Mat gray, Point2d centre, double a, double b, int width, int height)
    {
        double halfX = (width - 1) * 0.5, halfY = (height - 1) * 0.5;
        double tx = centre.X - (halfX * a + halfY * -b);
        double ty = centre.Y - (halfX * b + halfY * a);
        using var warp = new Mat(2, 3, MatType.CV_32FC1);
        warp.Set(0, 0, (float)a); warp.Set(0, 1, (float)-b); warp.Set(0, 2, (float)tx);
        warp.Set(1, 0, (float)b); warp.Set(1, 1, (float)a); warp.Set(1, 2, (float)ty);
        using var window = new Mat();
        Cv2.WarpAffine(gray, window, warp, new Size(width, height), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap);
        var result = new Mat();
        window.ConvertTo(result, MatType.CV_32FC1);
        return result;
    }
}
