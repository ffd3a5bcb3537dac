using Raylib_cs;
using EngineTexture = Quillmere.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmere.Engine;

/// <summary>GPU copies of engine textures, created on first use and updated in place when their version changes.</summary>
internal sealed class RaylibTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version = int.MinValue;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = [];
    private readonly List<EngineTexture> disposed = [];

    public unsafe RlTexture Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
            entry = new Entry { Texture = Raylib.LoadTextureFromImage(image) };
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            entries[texture] = entry;
        }
        if (entry.Version != texture.Version)
        {
            fixed (byte* pixels = texture.PixelData) Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = texture.Version;
        }
        return entry.Texture;
    }

    /// <summary>Frees the GPU copies of textures that were disposed.</summary>
    public void Sweep()
    {
        foreach (var (texture, _) in entries)
            if (texture.IsDisposed) disposed.Add(texture);
        if (disposed.Count == 0) return;
        foreach (var texture in disposed)
        {
            Raylib.UnloadTexture(entries[texture].Texture);
            entries.Remove(texture);
        }
        disposed.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
    }
}
