using System.Globalization;
using OpenCvSharp;

namespace Quillmere.Tools.Evaluation;

/// <summary>Square search windows of the tracker's fit, coarse to fine, written as their sides: "21,11,5".</summary>
public sealed class SearchWindows
{
    private readonly int[] sides;

    private SearchWindows(int[] sides) => this.sides = sides;

    /// <summary>Reads "21,11,5"; throws <see cref="FormatException"/> for anything but positive whole sides.</summary>
    public static SearchWindows Parse(string text)
    {
        var sides = text.Split(',').Select(v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int side) && side > 0 ? side : -1).ToArray();
        return sides.Any(v => v < 0) ? throw new FormatException("needs window sides such as 21,11,5") : new SearchWindows(sides);
    }

    /// <summary>The windows as sizes.</summary>
    public List<Size> Sizes() => sides.Select(v => new Size(v, v)).ToList();

    /// <inheritdoc />
    public override string ToString() => string.Join(',', sides);
}
