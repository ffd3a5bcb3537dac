using System.Globalization;

namespace Quillmere.Tools.Training;

/// <summary>Width and height of a patch template in reference units .</summary>
public readonly record struct TemplateSize(int Width, int Height)
{
    /// <summary>A square template.</summary>
    public static TemplateSize Square(int side) => new(side, side);

    /// <summary>Reads "17" (square) or "23x31" (width × height).</summary>
    public static TemplateSize Parse(string text)
    {
        var parts = text.Split('x');
        if (parts.Length is < 1 or > 2 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0))
            throw new ArgumentException($"template size \"{text}\": expected a side such as 17 or width x height such as 23x31");
        int width = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return new TemplateSize(width, parts.Length == 2 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : width);
    }

    /// <summary>Number of template pixels.</summary>
    public int Area => Width * Height;

    /// <inheritdoc/>
    public override string ToString() => Width == Height ? $"{Width}" : $"{Width}x{Height}";
}
