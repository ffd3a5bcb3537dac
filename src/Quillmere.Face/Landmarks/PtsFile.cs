using System.Globalization;
using OpenCvSharp;
using Quillmere.Files;

namespace Quillmere.Face.Landmarks;

/// <summary>Reads and writes iBUG ".pts" landmark files (0-based pixel coordinates).</summary>
public static class PtsFile
{
    /// <summary>Parses the text of a ".pts" file; throws <see cref="FormatException"/> naming the source when it is malformed.</summary>
    public static Point2d[] Parse(string text, string source)
    {
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        int open = lines.IndexOf("{");
        int close = lines.IndexOf("}");
        if (open < 0 || close < open)
            throw new FormatException($"{source}: no point block between '{{' and '}}'");
        var header = lines.Take(open).FirstOrDefault(l => l.StartsWith("n_points:", StringComparison.Ordinal));
        if (header is null || !int.TryParse(header["n_points:".Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            throw new FormatException($"{source}: missing or unreadable 'n_points:' line");
        var body = lines.Skip(open + 1).Take(close - open - 1).ToList();
        if (body.Count != count)
            throw new FormatException($"{source}: n_points says {count} but the block holds {body.Count} lines");
        var points = new Point2d[count];
        for (int k = 0; k < count; k++)
        {
            var parts = body[k].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double x)
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double y)
                || !double.IsFinite(x) || !double.IsFinite(y))
                throw new FormatException($"{source}: point {k} is not two numbers: '{body[k]}'");
            points[k] = new Point2d(x, y);
        }
        return points;
    }

    /// <summary>The most a ".pts" file may hold: 68 points take about a kilobyte.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads and parses a ".pts" file (a regular file of at most <see cref="MaxFileBytes"/>; an <see cref="IOException"/> names any other).</summary>
    public static Point2d[] Read(string path) => Parse(RegularFile.ReadAllText(path, MaxFileBytes), path);

    /// <summary>
    /// Writes the points as a ".pts" file, two decimals per coordinate. A non-finite coordinate is refused
    /// with an <see cref="ArgumentException"/> before the file is touched: no reader could use it.
    /// </summary>
    public static void Write(string path, IReadOnlyList<Point2d> points)
    {
        for (int k = 0; k < points.Count; k++)
            if (!double.IsFinite(points[k].X) || !double.IsFinite(points[k].Y))
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"{path}: point {k} is not finite ({points[k].X}, {points[k].Y}); nothing written"));
        var lines = new List<string> { "version: 1", $"n_points:  {points.Count}", "{" };
        lines.AddRange(points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:F2} {p.Y:F2}")));
        lines.Add("}");
        File.WriteAllLines(path, lines);
    }
}
