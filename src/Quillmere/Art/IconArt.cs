namespace Quillmere.Art;

/// <summary>The app's icon, drawn by code as the sprites are: the bird before a pipe's gap on a rounded tile of sky.</summary>
public static class IconArt
{
    /// <summary>The icon, <paramref name="size"/> pixels square, transparent outside its tile.</summary>
    public static PixelCanvas Icon(int size = 256)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 16 pixels a side.");
        var canvas = new PixelCanvas(size, size);
        var s = size / 256f;
        var tile = Shapes.RoundedRect(6 * s, 6 * s, 244 * s, 244 * s, 52 * s);
        canvas.Fill(tile, (_, y) => Palette.SkyTop.Lerp(Palette.SkyBottom, y / size));

        // A pipe from above and one from below, the gap between them at the bird's height.
        var edge = 5 * s;
        foreach (var (top, height, lipTop) in new[] { (0f, 78f, 60f), (180f, 76f, 180f) })
        {
            var shaft = Shapes.Within(Shapes.RoundedRect(172 * s, top * s, 52 * s, height * s, 2 * s), tile);
            canvas.Fill(shaft, Palette.Ink);
            canvas.Fill(Shapes.Within(Shapes.RoundedRect(172 * s + edge, top * s, 52 * s - 2 * edge, height * s, 2 * s), tile), (x, _) => PipeShade(x / s, 172, 52));
            canvas.Fill(Shapes.RoundedRect(162 * s, lipTop * s, 72 * s, 22 * s, 5 * s), Palette.Ink);
            canvas.Fill(Shapes.RoundedRect(162 * s + edge, lipTop * s + edge, 72 * s - 2 * edge, 22 * s - 2 * edge, 3 * s), (x, _) => PipeShade(x / s, 162, 72));
        }
        var ground = Shapes.Within(Shapes.RoundedRect(0, 214 * s, size, 42 * s, 0), tile);
        canvas.Fill(ground, (_, y) => y < 220 * s ? Palette.Ink : Palette.Grass.Lerp(Palette.Earth, (y / s - 220) / 30));

        var bird = (int)MathF.Round(150 * s);
        canvas.Draw(SpriteArt.Body(bird), (int)MathF.Round(22 * s), (int)MathF.Round(50 * s));
        // The tile's outline: a band 4 units wide just inside its edge.
        canvas.Fill((x, y) => MathF.Abs(tile(x, y) + 2 * s) - 2 * s, Palette.Ink);
        return canvas;
    }

    private static Rgba PipeShade(float x, float left, float width)
    {
        var v = (x - left) / width;
        return v < 0.35f ? Palette.PipeLight.Lerp(Palette.PipeMid, v / 0.35f) : Palette.PipeMid.Lerp(Palette.PipeDark, (v - 0.35f) / 0.65f);
    }
}
