using System.Globalization;
using OpenCvSharp;

namespace Quillmere.Platform.Camera.Demo;

/// <summary>Reads landmark files in the ".pts" text format: a header, then "x y" lines between braces.</summary>
public static class PtsFile
{
    /// <summary>The points of <paramref name="path"/>; a malformed file fails with a message naming the file and line.</summary>
    public static Point2d[] Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var open = Array.FindIndex(lines, l => l.Trim() == "{");
        var close = Array.FindIndex(lines, l => l.Trim() == "}");
        if (open < 0 || close < open)
            throw new InvalidDataException($"{path}: no point list between '{{' and '}}'.");
        var points = new Point2d[close - open - 1];
        for (var i = 0; i < points.Length; i++)
        {
            var line = lines[open + 1 + i];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !TryParse(parts[0], out var x) || !TryParse(parts[1], out var y))
                throw new InvalidDataException($"{path}, line {open + 2 + i}: expected \"x y\", found \"{line}\".");
            points[i] = new Point2d(x, y);
        }
        return points;
    }

    private static bool TryParse(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
