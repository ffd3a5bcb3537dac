using OpenCvSharp;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Conditions;

/// <summary>
/// One labelled face photograph, scaled to the size a clip films it at, painted into camera frames with an
/// expression (brows, lids, mouth warped along its own labels), a pose and a motion blur; the photograph's edge
/// fades into the frame behind it. Expressions are warped once each. Not thread-safe.
/// </summary>
public sealed class FacePainter : IDisposable
{
    private readonly Mat photo;
    private readonly Mat edge;
    private readonly Point2d[] labels;
    private readonly Point2d centre;
    private readonly Dictionary<(double, double, double), (Mat Image, Point2d[] Labels)> made = [];

    /// <summary>The face of <paramref name="face"/> with <paramref name="eyes"/> pixels between its eye centres.</summary>
    public FacePainter(LabelledFace face, double eyes)
    {
        using var original = ImageFile.Read(face.ImagePath!, ImreadModes.Grayscale);
        double scale = eyes / EyeDistance(face.Labels);
        using var resized = new Mat();
        Cv2.Resize(original, resized, new Size(), scale, scale, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        var scaled = face.Labels.Select(p => new Point2d((p.X + 0.5) * scale - 0.5, (p.Y + 0.5) * scale - 0.5)).ToArray();
        // The head with a margin, the photograph's own edge repeated where the head reaches past it (a tight crop).
        var head = HeadBox(scaled, eyes);
        int margin = (int)Math.Ceiling(0.5 * eyes);
        var crop = new Rect((int)head.X - margin, (int)head.Y - margin, (int)head.Width + 2 * margin, (int)head.Height + 2 * margin);
        int padLeft = Math.Max(0, -crop.X), padTop = Math.Max(0, -crop.Y);
        int padRight = Math.Max(0, crop.Right - resized.Cols), padBottom = Math.Max(0, crop.Bottom - resized.Rows);
        using var padded = new Mat();
        Cv2.CopyMakeBorder(resized, padded, padTop, padBottom, padLeft, padRight, BorderTypes.Replicate);
        using var cut = new Mat(padded, new Rect(crop.X + padLeft, crop.Y + padTop, crop.Width, crop.Height));
        photo = new Mat();
        cut.ConvertTo(photo, MatType.CV_32FC1);
        labels = scaled.Select(p => new Point2d(p.X - crop.X, p.Y - crop.Y)).ToArray();
        centre = new Point2d(labels.Average(p => p.X), labels.Average(p => p.Y));
        Eyes = eyes;
        edge = HeadMask(photo.Size(), new Rect2d(head.X - crop.X, head.Y - crop.Y, head.Width, head.Height), eyes);
        // The skin's grey: the cheeks between the eyes' and the mouth's height.
        var cheek = labels[1] + (labels[30] - labels[1]) * 0.5;
        using var skin = new Mat(photo, ClipRect(new Rect((int)(cheek.X - eyes / 6), (int)(cheek.Y - eyes / 6), (int)(eyes / 3) + 1, (int)(eyes / 3) + 1), photo.Size()));
        SkinGrey = Cv2.Mean(skin).Val0;
    }

    /// <summary>Pixels between the eye centres.</summary>
    public double Eyes { get; }

    /// <summary>The mean grey of the cheek.</summary>
    public double SkinGrey { get; }

    /// <summary>
    /// Paints the face doing <paramref name="state"/> onto <paramref name="canvas"/> (CV_32FC1), its labels' centre at
    /// <paramref name="at"/>, blurred along <paramref name="blurDegrees"/> by <paramref name="blur"/> eye distances;
    /// returns where its 68 slots are in the canvas.
    /// </summary>
    public Point2d[] Paint(Mat canvas, FaceState state, Point2d at, double blur = 0, double blurDegrees = 0)
    {
        var (image, moved) = Expression(state.Raise, state.Lids, state.Mouth);
        using var pose = Cv2.GetRotationMatrix2D(new Point2f((float)centre.X, (float)centre.Y), state.Roll, state.Lean);
        pose.Set(0, 2, pose.At<double>(0, 2) + at.X + state.Dx - centre.X);
        pose.Set(1, 2, pose.At<double>(1, 2) + at.Y + state.Dy - centre.Y);
        var slots = LandmarkLayout.FromLabels(AffinePoints.Apply(moved, pose));
        var corners = AffinePoints.Apply([new(0, 0), new(photo.Cols, 0), new(0, photo.Rows), new(photo.Cols, photo.Rows)], pose);
        int pad = (int)Math.Ceiling(blur * Eyes) + 2;
        var box = ClipRect(Rect.FromLTRB((int)corners.Min(p => p.X) - pad, (int)corners.Min(p => p.Y) - pad,
            (int)corners.Max(p => p.X) + pad, (int)corners.Max(p => p.Y) + pad), canvas.Size());
        Body(canvas, slots);
        if (box.Width <= 0 || box.Height <= 0) return slots;
        pose.Set(0, 2, pose.At<double>(0, 2) - box.X);
        pose.Set(1, 2, pose.At<double>(1, 2) - box.Y);
        using var face = new Mat();
        using var weight = new Mat();
        Cv2.WarpAffine(image, face, pose, box.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
        Cv2.WarpAffine(edge, weight, pose, box.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
        if (blur * Eyes >= 1.5)
        {
            using var kernel = MotionKernel(blur * Eyes, blurDegrees);
            Cv2.Filter2D(face, face, -1, kernel, borderType: BorderTypes.Replicate);
            Cv2.Filter2D(weight, weight, -1, kernel, borderType: BorderTypes.Constant);
        }
        Blend(canvas, box, face, weight);
        return slots;
    }

    /// <summary>The grey of the clothes below the face.</summary>
    public double ClothesGrey { get; init; } = 70;

    // A neck and shoulders in clothes below the face, so that the frame holds a person rather than a head alone.
    private void Body(Mat canvas, Point2d[] slots)
    {
        var leftEye = slots[LandmarkLayout.LeftEyeCentre];
        var across = slots[LandmarkLayout.RightEyeCentre] - leftEye;
        double eyes = Math.Sqrt(across.X * across.X + across.Y * across.Y);
        var right = across * (1 / eyes);
        var down = new Point2d(-right.Y, right.X);
        var chin = slots[7];
        Point Place(double sideways, double below)
        {
            var p = chin + right * (sideways * eyes) + down * (below * eyes);
            return new Point((int)Math.Round(p.X), (int)Math.Round(p.Y));
        }
        Cv2.FillConvexPoly(canvas, new[] { Place(-0.5, -0.4), Place(0.5, -0.4), Place(0.55, 0.9), Place(-0.55, 0.9) }, Scalar.All(SkinGrey * 0.85), LineTypes.AntiAlias);
        Cv2.FillConvexPoly(canvas, new[] { Place(-0.6, 0.6), Place(0.6, 0.6), Place(2.2, 1.2), Place(2.9, 2.2), Place(3.1, 9), Place(-3.1, 9), Place(-2.9, 2.2), Place(-2.2, 1.2) },
            Scalar.All(ClothesGrey), LineTypes.AntiAlias);
    }

    /// <summary>canvas[box] += (layer − canvas[box]) · weight.</summary>
    public static void Blend(Mat canvas, Rect box, Mat layer, Mat weight)
    {
        using var region = new Mat(canvas, box);
        using var change = new Mat();
        Cv2.Subtract(layer, region, change);
        Cv2.Multiply(change, weight, change);
        Cv2.Add(region, change, region);
    }

    /// <summary>The part of <paramref name="r"/> inside a picture of <paramref name="size"/>.</summary>
    public static Rect ClipRect(Rect r, Size size)
    {
        int left = Math.Max(0, r.X), top = Math.Max(0, r.Y);
        int right = Math.Min(size.Width, r.Right), bottom = Math.Min(size.Height, r.Bottom);
        return new Rect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    // A straight smear of `length` pixels, as a face moving during the exposure leaves.
    private static Mat MotionKernel(double length, double degrees)
    {
        int side = (int)Math.Ceiling(length) | 1;
        var kernel = new Mat(side, side, MatType.CV_32FC1, Scalar.All(0));
        double half = (length - 1) / 2, c = (side - 1) / 2.0;
        double dx = Math.Cos(degrees * Math.PI / 180), dy = -Math.Sin(degrees * Math.PI / 180);
        Cv2.Line(kernel, new Point((int)Math.Round(c - half * dx), (int)Math.Round(c - half * dy)),
            new Point((int)Math.Round(c + half * dx), (int)Math.Round(c + half * dy)), Scalar.All(1), 1, LineTypes.AntiAlias);
        double sum = Cv2.Sum(kernel).Val0;
        kernel.ConvertTo(kernel, MatType.CV_32FC1, 1 / sum);
        return kernel;
    }

    private (Mat Image, Point2d[] Labels) Expression(double raise, double lids, double mouth)
    {
        var key = (Math.Round(raise, 2), Math.Round(lids, 2), Math.Round(mouth, 2));
        if (made.TryGetValue(key, out var expression)) return expression;
        var moved = FaceWarps.OpenedMouthLabels(FaceWarps.ClosedEyelidLabels(FaceWarps.RaisedBrowLabels(labels, key.Item1), key.Item2), key.Item3);
        expression = (key == (0, 0, 0) ? photo.Clone() : FaceWarps.WarpLabels(photo, labels, moved), moved);
        made[key] = expression;
        return expression;
    }

    // The head: from the chin to well above the brows and a little beyond the jaw's sides.
    private static Rect2d HeadBox(Point2d[] labels, double eyes)
    {
        double left = labels.Take(17).Min(p => p.X) - 0.25 * eyes, right = labels.Take(17).Max(p => p.X) + 0.25 * eyes;
        double top = labels.Skip(17).Take(10).Min(p => p.Y) - 1.2 * eyes, bottom = labels[8].Y + 0.35 * eyes;
        return new Rect2d(left, top, right - left, bottom - top);
    }

    // The head alone, fading out over its rim, so that neither the photograph's edge nor its background shows in the frame.
    private static Mat HeadMask(Size size, Rect2d head, double eyes)
    {
        var mask = new Mat(size, MatType.CV_32FC1, Scalar.All(0));
        var centre = new Point2f((float)(head.X + head.Width / 2), (float)(head.Y + head.Height / 2));
        Cv2.Ellipse(mask, new RotatedRect(centre, new Size2f(head.Width, head.Height), 0), Scalar.All(1), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), 0.12 * eyes);
        return mask;
    }

    private static double EyeDistance(Point2d[] l) =>
        LandmarkLayout.Distance((l[36] + l[39]) * 0.5, (l[42] + l[45]) * 0.5);

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var (image, _) in made.Values) image.Dispose();
        photo.Dispose();
        edge.Dispose();
    }
}
