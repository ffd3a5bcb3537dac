namespace Quillmere.Engine;

/// <summary>
/// An RGBA texture, 8 bits per channel, kept in memory and uploaded by the backend when it changes.
/// Row 0 of the pixel data is the bottom row of the picture (a picture copied top row first shows upside down).
/// </summary>
public sealed class Texture2D : IDisposable
{
    private readonly byte[] pixels;

    /// <summary>Makes a transparent texture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bumped by every change; backends upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    /// <summary>True once disposed; backends then free their copy.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The pixel bytes (RGBA, row 0 at the bottom). Call <see cref="MarkChanged"/> after writing.</summary>
    public Span<byte> Pixels => pixels;

    /// <summary>Read-only view of the pixel bytes.</summary>
    public ReadOnlySpan<byte> PixelData => pixels;

    /// <summary>Copies width·height·4 RGBA bytes in, without allocating.</summary>
    public void LoadRawRgba(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} bytes for a {Width}x{Height} RGBA texture, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(pixels);
        Version++;
    }

    /// <summary>Sets one pixel (x from the left, y from the bottom); call <see cref="MarkChanged"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        pixels[i] = Color.ToByte(color.R);
        pixels[i + 1] = Color.ToByte(color.G);
        pixels[i + 2] = Color.ToByte(color.B);
        pixels[i + 3] = Color.ToByte(color.A);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, color);
        MarkChanged();
    }

    /// <summary>Tells backends that the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <inheritdoc />
    public void Dispose() => IsDisposed = true;
}
