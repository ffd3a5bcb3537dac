using OpenCvSharp;

namespace Quillmere.Face.Landmarks;

/// <summary>
/// The tracker's 68-slot point order, built from the data sets' iBUG 68-point labels,
/// with its left-right mirror mapping, its outlines and the point groups the evaluator reports.
/// </summary>
public static class LandmarkLayout
{
    /// <summary>Number of slots of the model.</summary>
    public const int SlotCount = 68;

    /// <summary>Number of iBUG labels a labelled face carries.</summary>
    public const int LabelCount = 68;

    /// <summary>Slot of the image-left eye centre (midpoint of its corners).</summary>
    public const int LeftEyeCentre = 31;

    /// <summary>Slot of the image-right eye centre.</summary>
    public const int RightEyeCentre = 36;

    /// <summary>Slot of the image-left eye's upper lid.</summary>
    public const int LeftUpperLid = 28;

    /// <summary>Brow slot read by the gesture over the image-left eye.</summary>
    public const int LeftBrow = 22;

    /// <summary>Brow slot read by the gesture over the image-right eye.</summary>
    public const int RightBrow = 16;

    /// <summary>Slot of the nose tip.</summary>
    public const int NoseTip = 67;

    /// <summary>For every slot, the slot it becomes when the image is flipped horizontally.</summary>
    public static IReadOnlyList<int> Mirror { get; } = BuildMirror();

    /// <summary>The outlines: jaw, brows, eye rings, nose bridge and base, outer and inner lip.</summary>
    public static IReadOnlyList<(int From, int To)> Connections { get; } = BuildConnections();

    /// <summary>Slot groups reported by the evaluator.</summary>
    public static IReadOnlyList<(string Name, int[] Slots)> Groups { get; } =
    [
        ("jaw", [.. Enumerable.Range(0, 15), 46, 47]),
        ("brows", [.. Enumerable.Range(15, 12)]),
        ("eyes", [.. Enumerable.Range(27, 10)]),
        ("nose", [.. Enumerable.Range(37, 9), 67]),
        ("mouth", [.. Enumerable.Range(48, 19)]),
    ];

    /// <summary>Maps 68 iBUG labels (image coordinates) to the model's 68 slots.</summary>
    public static Point2d[] FromLabels(IReadOnlyList<Point2d> i)
    {
        if (i.Count != LabelCount)
            throw new ArgumentException($"expected {LabelCount} labels, got {i.Count}", nameof(i));
        var s = new Point2d[SlotCount];
        for (int k = 0; k < 15; k++) s[k] = i[k + 1];
        var rightBrow = Resample([i[26], i[25], i[24], i[23], i[22]], 6);
        var leftBrow = Resample([i[17], i[18], i[19], i[20], i[21]], 6);
        for (int k = 0; k < 6; k++)
        {
            s[15 + k] = rightBrow[k];
            s[21 + k] = leftBrow[k];
        }
        s[27] = i[36]; s[28] = Mean(i[37], i[38]); s[29] = i[39]; s[30] = Mean(i[40], i[41]);
        s[31] = Mean(i[36], i[39]);
        s[32] = i[45]; s[33] = Mean(i[43], i[44]); s[34] = i[42]; s[35] = Mean(i[46], i[47]);
        s[36] = Mean(i[42], i[45]);
        s[37] = i[27]; s[38] = i[28]; s[39] = i[29]; s[40] = Mean(i[29], i[30]);
        for (int k = 0; k < 5; k++) s[41 + k] = i[31 + k];
        s[46] = i[0]; s[47] = i[16];
        for (int k = 0; k < 12; k++) s[48 + k] = i[48 + k];
        s[60] = i[61]; s[61] = i[62]; s[62] = i[63]; s[63] = i[65]; s[64] = i[66]; s[65] = i[67];
        s[66] = Mean(i[60], i[61], i[62], i[63], i[64], i[65], i[66], i[67]);
        s[67] = i[30];
        return s;
    }

    /// <summary>
    /// The iBUG labels a slot shape stands for, where the slots keep them; the labels the slots only
    /// average (the lid pairs, the inner mouth corners) are placed as they usually sit: each lid point a
    /// sixth of the eye's width from the lid's middle, each inner mouth corner 15 % of the way from the
    /// outer corner to the mouth centre.
    /// </summary>
    public static Point2d[] ToLabels(IReadOnlyList<Point2d> s)
    {
        if (s.Count != SlotCount)
            throw new ArgumentException($"expected {SlotCount} slots, got {s.Count}", nameof(s));
        var i = new Point2d[LabelCount];
        for (int k = 0; k < 15; k++) i[k + 1] = s[k];
        i[0] = s[46]; i[16] = s[47];
        var rightBrow = Resample([.. Enumerable.Range(15, 6).Select(k => s[k])], 5);
        var leftBrow = Resample([.. Enumerable.Range(21, 6).Select(k => s[k])], 5);
        for (int k = 0; k < 5; k++) { i[26 - k] = rightBrow[k]; i[17 + k] = leftBrow[k]; }
        i[27] = s[37]; i[28] = s[38]; i[29] = s[39]; i[30] = s[67];
        for (int k = 0; k < 5; k++) i[31 + k] = s[41 + k];
        // Image-left eye: outer 36, upper 37 38, inner 39, lower 40 41; image-right: inner 42, upper 43 44, outer 45, lower 46 47.
        var leftSixth = (s[27] - s[29]) * (1.0 / 6);
        i[36] = s[27]; i[39] = s[29];
        i[37] = s[28] + leftSixth; i[38] = s[28] - leftSixth;
        i[41] = s[30] + leftSixth; i[40] = s[30] - leftSixth;
        var rightSixth = (s[34] - s[32]) * (1.0 / 6);
        i[42] = s[34]; i[45] = s[32];
        i[43] = s[33] + rightSixth; i[44] = s[33] - rightSixth;
        i[47] = s[35] + rightSixth; i[46] = s[35] - rightSixth;
        for (int k = 0; k < 12; k++) i[48 + k] = s[48 + k];
        i[60] = i[48] + (s[66] - i[48]) * 0.15; i[64] = i[54] + (s[66] - i[54]) * 0.15;
        i[61] = s[60]; i[62] = s[61]; i[63] = s[62]; i[65] = s[63]; i[66] = s[64]; i[67] = s[65];
        return i;
    }

    /// <summary>Flips a slot shape horizontally about x = axis and puts every point in its mirrored slot.</summary>
    public static Point2d[] Flip(IReadOnlyList<Point2d> slots, double axis)
    {
        var flipped = new Point2d[slots.Count];
        for (int k = 0; k < slots.Count; k++)
            flipped[Mirror[k]] = new Point2d(2 * axis - slots[k].X, slots[k].Y);
        return flipped;
    }

    /// <summary>Points evenly spaced by arc length along a polyline, both ends included.</summary>
    public static Point2d[] Resample(IReadOnlyList<Point2d> curve, int count)
    {
        var cumulative = new double[curve.Count];
        for (int k = 1; k < curve.Count; k++)
            cumulative[k] = cumulative[k - 1] + Distance(curve[k - 1], curve[k]);
        double total = cumulative[^1];
        var result = new Point2d[count];
        int segment = 0;
        for (int j = 0; j < count; j++)
        {
            double target = total * j / (count - 1);
            while (segment < curve.Count - 2 && cumulative[segment + 1] < target) segment++;
            double length = cumulative[segment + 1] - cumulative[segment];
            double t = length > 0 ? (target - cumulative[segment]) / length : 0;
            t = Math.Clamp(t, 0, 1);
            result[j] = curve[segment] + (curve[segment + 1] - curve[segment]) * t;
        }
        return result;
    }

    /// <summary>The distance between the eye centres of a set in slot order: the face's own measure of size.</summary>
    public static double EyeDistance(IReadOnlyList<Point2d> set) => Distance(set[LeftEyeCentre], set[RightEyeCentre]);

    /// <summary>Euclidean distance of two points.</summary>
    public static double Distance(Point2d a, Point2d b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static Point2d Mean(params Point2d[] points)
    {
        double x = 0, y = 0;
        foreach (var p in points) { x += p.X; y += p.Y; }
        return new Point2d(x / points.Length, y / points.Length);
    }

    private static int[] BuildMirror()
    {
        var m = Enumerable.Range(0, SlotCount).ToArray();
        void Pair(int a, int b) { m[a] = b; m[b] = a; }
        for (int k = 0; k < 7; k++) Pair(k, 14 - k);
        for (int k = 0; k < 6; k++) Pair(15 + k, 21 + k);
        for (int k = 0; k < 5; k++) Pair(27 + k, 32 + k);
        Pair(41, 45); Pair(42, 44);
        Pair(46, 47);
        Pair(48, 54); Pair(49, 53); Pair(50, 52); Pair(55, 59); Pair(56, 58);
        Pair(60, 62); Pair(63, 65);
        return m;
    }

    private static (int, int)[] BuildConnections()
    {
        var c = new List<(int, int)>();
        void Chain(params int[] slots) { for (int k = 1; k < slots.Length; k++) c.Add((slots[k - 1], slots[k])); }
        Chain([46, .. Enumerable.Range(0, 15), 47]);
        Chain([.. Enumerable.Range(15, 6)]);
        Chain([.. Enumerable.Range(21, 6)]);
        Chain(27, 28, 29, 30, 27);
        Chain(32, 33, 34, 35, 32);
        Chain(37, 38, 39, 40, 67);
        Chain(41, 42, 43, 44, 45);
        Chain([.. Enumerable.Range(48, 12), 48]);
        Chain(60, 61, 62, 63, 64, 65, 60);
        return [.. c];
    }
}
