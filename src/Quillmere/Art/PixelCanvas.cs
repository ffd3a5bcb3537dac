namespace Quillmere.Art;

/// <summary>
/// An RGBA pixel buffer (row 0 at the top) with anti-aliased shape filling. Shapes are given as
/// signed distance functions in pixel units, negative inside, sampled at pixel centres.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>A transparent canvas.</summary>
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, four bytes (R, G, B, A) each, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The colour of one pixel.</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Paints a colour over the shape, with soft one-pixel edges.</summary>
    public void Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);

    /// <summary>Paints a colour chosen per pixel over the shape, with soft one-pixel edges.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var coverage = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (coverage > 0f) Blend(x, y, colour(px, py), coverage);
            }
    }

    /// <summary>Paints the whole canvas with a colour chosen per pixel.</summary>
    public void FillAll(Func<float, float, Rgba> colour) => Fill((_, _) => -1f, colour);

    /// <summary>Paints <paramref name="picture"/> over this canvas with its top-left corner at (left, top), clipped to the canvas.</summary>
    public void Draw(PixelCanvas picture, int left, int top)
    {
        for (var y = Math.Max(0, -top); y < picture.Height && y + top < Height; y++)
            for (var x = Math.Max(0, -left); x < picture.Width && x + left < Width; x++)
                Blend(x + left, y + top, picture[x, y], 1f);
    }

    private void Blend(int x, int y, Rgba source, float coverage)
    {
        var i = (y * Width + x) * 4;
        var sa = source.A / 255f * coverage;
        var da = Pixels[i + 3] / 255f;
        var outA = sa + da * (1f - sa);
        if (outA <= 0f) return;
        Pixels[i] = Channel(source.R, Pixels[i], sa, da, outA);
        Pixels[i + 1] = Channel(source.G, Pixels[i + 1], sa, da, outA);
        Pixels[i + 2] = Channel(source.B, Pixels[i + 2], sa, da, outA);
        Pixels[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Channel(byte s, byte d, float sa, float da, float outA) =>
        (byte)MathF.Round((s * sa + d * da * (1f - sa)) / outA);
}
