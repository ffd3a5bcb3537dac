using OpenCvSharp;

namespace Quillmere.Tools.Training;

/// <summary>
/// Makes the eyebrows fainter by blending them towards the skin around them: faint or light brows
/// are rare in the training photographs, and on them the lid crease looks more like a brow than the brow does.
/// </summary>
public static class BrowFade
{
    /// <summary>A copy of <paramref name="gray"/> with both brows (labels 17–26) faded by <paramref name="strength"/> (0 … 1).</summary>
    public static Mat Fade(Mat gray, IReadOnlyList<Point2d> labels, double strength)
    {
        double eyes = Math.Sqrt(Math.Pow(Mid(labels, 42, 45).X - Mid(labels, 36, 39).X, 2) + Math.Pow(Mid(labels, 42, 45).Y - Mid(labels, 36, 39).Y, 2));
        int thickness = Math.Max(2, (int)Math.Round(0.14 * eyes));
        using var mask = new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(0));
        foreach (var (from, to) in new[] { (17, 21), (22, 26) })
        {
            var line = Enumerable.Range(from, to - from + 1).Select(k => new Point((int)Math.Round(labels[k].X), (int)Math.Round(labels[k].Y))).ToArray();
            Cv2.Polylines(mask, [line], false, Scalar.All(255), thickness);
        }
        using var skin = new Mat();
        Cv2.Inpaint(gray, mask, skin, Math.Max(3, thickness), InpaintTypes.Telea);
        using var soft = new Mat();
        mask.ConvertTo(soft, MatType.CV_32FC1, strength / 255.0);
        int blur = 2 * Math.Max(1, thickness / 2) + 1;
        Cv2.GaussianBlur(soft, soft, new Size(blur, blur), 0);
        using var a = new Mat();
        using var b = new Mat();
        gray.ConvertTo(a, MatType.CV_32FC1);
        skin.ConvertTo(b, MatType.CV_32FC1);
        using var keep = new Mat();
        Cv2.Subtract(Scalar.All(1), soft, keep);
        Cv2.Multiply(a, keep, a);
        Cv2.Multiply(b, soft, b);
        Cv2.Add(a, b, a);
        var result = new Mat();
        a.ConvertTo(result, MatType.CV_8UC1);
        return result;
    }

    private static Point2d Mid(IReadOnlyList<Point2d> p, int i, int j) => new((p[i].X + p[j].X) / 2, (p[i].Y + p[j].Y) / 2);
}
