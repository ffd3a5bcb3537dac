namespace Quillmere.Art;

/// <summary>The scenery behind the course, drawn by code: a far skyline and clouds, each tiling side by side.</summary>
public static class SceneryArt
{
    /// <summary>Colour of the far skyline: the sky's own blue, deeper, so it reads as distance.</summary>
    public static readonly Rgba SkylineColour = Rgba.Hex(0x7FB3D5);

    /// <summary>
    /// A strip of city blocks against the sky, <paramref name="width"/> wide, whose left and right edges meet when
    /// tiles are laid side by side; a few windows are lit.
    /// </summary>
    public static PixelCanvas Skyline(int width = 512, int height = 160)
    {
        var canvas = new PixelCanvas(width, height);
        var lit = SkylineColour.Lerp(Palette.WingCream, 0.55f);
        // Blocks of varying width and height, chosen by a fixed sequence so the strip is the same every run.
        var x = 0;
        var k = 0;
        while (x < width)
        {
            var w = 24 + (int)(Hash(k, 1) * 40);
            if (x + w > width) w = width - x;
            var top = height * (0.18f + 0.62f * Hash(k, 2));
            var left = (float)x;
            canvas.Fill((px, py) => MathF.Max(MathF.Max(left - px, px - (left + w)), MathF.Max(top - py, py - height)), SkylineColour);
            if (Hash(k, 3) > 0.55f) // a spire on some roofs
            {
                var cx = left + w / 2f;
                canvas.Fill(Shapes.Segment(cx, top, cx, top - 14, 3), SkylineColour);
            }
            for (var wy = top + 10; wy < height - 8; wy += 14)
                for (var wx = left + 6; wx < left + w - 8; wx += 10)
                    if (Hash((int)wx * 7 + k, (int)wy) > 0.82f)
                        canvas.Fill(Shapes.RoundedRect(wx, wy, 4, 6, 1), lit);
            x += w;
            k++;
        }
        return canvas;
    }

    /// <summary>A soft cloud of a few overlapping puffs, lighter on top.</summary>
    public static PixelCanvas Cloud(int width = 256, int height = 112)
    {
        var canvas = new PixelCanvas(width, height);
        float w = width, h = height;
        var shape = Shapes.Union(
            Shapes.Ellipse(w * 0.30f, h * 0.62f, w * 0.20f, h * 0.26f),
            Shapes.Ellipse(w * 0.50f, h * 0.45f, w * 0.22f, h * 0.34f),
            Shapes.Ellipse(w * 0.70f, h * 0.60f, w * 0.20f, h * 0.26f),
            Shapes.RoundedRect(w * 0.14f, h * 0.55f, w * 0.72f, h * 0.32f, h * 0.16f));
        canvas.Fill(shape, (_, y) => Palette.White.Lerp(Rgba.Hex(0xDCEBF5), y / h).WithAlpha(235));
        return canvas;
    }

    // A repeatable number in [0, 1) for the pair (a, b).
    private static float Hash(int a, int b)
    {
        var n = (uint)(a * 374761393 + b * 668265263);
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }
}
