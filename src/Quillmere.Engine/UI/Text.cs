/*
 * Draws a string as wrapped lines placed by row and column inside a rectangle. Draw has Wrap bring
 * the cached lines up to date, then measures and places each line on its own. The lines hold for
 * one combination of string, pixel size, width and weight, kept in the wrapped fields, and are
 * rebuilt when one of these differs.
 */
using System.Numerics;
using System.Text;

namespace Quillmere.Engine;

/// <summary>Text in a rectangle: wrapped at word boundaries to the width, aligned, in the shipped font.</summary>
public sealed class Text : UIElement
{
    private readonly List<string> lines = [];
    private string wrappedValue = "";
    /// <summary>
    /// Draw never passes a size below 1, so -1 makes the first Wrap build the lines.
    /// </summary>
    private float wrappedSize = -1;
    private float wrappedWidth = -1;
    private bool wrappedBold;

    /// <summary>Makes a text; it does not catch the pointer by default.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    internal override void Draw(IRenderBackend backend, ScreenRect area, float scale)
    {
        if (Value.Length == 0 || Color.A <= 0) return;
        var size = MathF.Max(1, FontSize * scale);
        Wrap(backend, size, area.Width);
        var lineHeight = size * 1.2f;
        var blockHeight = lines.Count * lineHeight;
        // The enum's order matters here: values run row by row, three to a row, so 5 gives column
        // 2 and row 1, the right edge at middle height.
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = row switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - blockHeight) / 2,
            _ => area.Bottom - blockHeight,
        };
        foreach (var line in lines)
        {
            var width = backend.MeasureText(line, size, Bold).X;
            var x = column switch
            {
                0 => area.X,
                1 => area.X + (area.Width - width) / 2,
                _ => area.Right - width,
            };
            // Half the extra line height goes above the glyphs: at size 20 a line takes 24 and the
            // text starts 2 lower.
            backend.DrawText(line, new Vector2(x, y + (lineHeight - size) / 2), size, Color, Bold);
            y += lineHeight;
        }
    }

    private void Wrap(IRenderBackend backend, float size, float width)
    {
        // Comparing references avoids reading the whole string every frame; an equal string in a
        // new object only costs another wrap.
        if (ReferenceEquals(Value, wrappedValue) && size == wrappedSize && width == wrappedWidth && Bold == wrappedBold) return;
        wrappedValue = Value;
        wrappedSize = size;
        wrappedWidth = width;
        wrappedBold = Bold;
        lines.Clear();
        foreach (var paragraph in Value.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the rectangle stays whole on its own line and sticks out,
                // since an empty line accepts anything.
                if (line.Length > 0 && backend.MeasureText(candidate, size, Bold).X > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            // Runs for an empty paragraph too, so a blank line keeps its height.
            lines.Add(line.ToString());
        }
    }
}
