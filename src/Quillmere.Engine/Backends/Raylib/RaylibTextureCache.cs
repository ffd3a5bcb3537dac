using Raylib_cs;
using EngineTexture = Quillmere.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmere.Engine;

/// <summary>
/// GPU copies of engine textures, created on first use and updated in place when their version changes.
/// Copies of disposed textures, and of textures not drawn for a while, are freed, so replaced textures
/// do not pile up in a long run; a texture drawn again later is simply uploaded again.
/// </summary>
internal sealed class RaylibTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version = int.MinValue;
        public long LastUsed;
    }

    private const long IdleFramesBeforeRelease = 600;
    private long frame;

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
            // Sprites are drawn once each, never repeated: wrapping would blend an edge with the opposite one.
            Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            entries[texture] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            fixed (byte* pixels = texture.PixelData) Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = texture.Version;
        }
        return entry.Texture;
    }

    /// <summary>Called once per frame: frees the copies of disposed and long-idle textures.</summary>
    public void Sweep()
    {
        frame++;
        foreach (var (texture, entry) in entries)
            if (texture.IsDisposed || frame - entry.LastUsed > IdleFramesBeforeRelease) disposed.Add(texture);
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
