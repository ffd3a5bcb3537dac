using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn each frame, so that steady text is handed to raylib
/// without converting (and allocating) again every frame. Texts are mostly the same string objects frame
/// after frame; the cache is emptied when it grows past its bound.
/// </summary>
internal sealed class Utf8Cache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (entries.TryGetValue(text, out var bytes)) return bytes;
        if (entries.Count >= MaxEntries) entries.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entries[text] = bytes;
        return bytes;
    }
}
