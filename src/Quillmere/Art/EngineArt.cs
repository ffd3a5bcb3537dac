using Quillmere.Engine;

namespace Quillmere.Art;

/// <summary>Turns our drawn pictures and sounds into engine textures and clips.</summary>
public static class EngineArt
{
    /// <summary>A texture showing the canvas upright (the engine's textures start at the bottom row).</summary>
    public static Texture2D Texture(PixelCanvas canvas)
    {
        var texture = new Texture2D(canvas.Width, canvas.Height);
        var row = canvas.Width * 4;
        var flipped = new byte[canvas.Pixels.Length];
        for (var y = 0; y < canvas.Height; y++)
            Array.Copy(canvas.Pixels, y * row, flipped, (canvas.Height - 1 - y) * row, row);
        texture.LoadRawRgba(flipped);
        return texture;
    }

    /// <summary>A clip of the sound's samples.</summary>
    public static AudioClip Clip(string name, PcmSound sound) => AudioClip.Create(name, sound.Samples, sound.SampleRate);

    /// <summary>The engine colour of one of our colours.</summary>
    public static Color ToColor(this Rgba colour) => Color.FromBytes(colour.R, colour.G, colour.B, colour.A);
}
