namespace Quillmere.Engine;

/// <summary>
/// The characters the window's fonts are loaded with: Latin-1, Latin Extended-A, the common punctuation, the arrows,
/// the play sign (▶) and the euro and trade marks. raylib draws any other character as '?', so a text may use only
/// these.
/// </summary>
public static class FontGlyphs
{
    /// <summary>Every code point the fonts hold, ascending.</summary>
    public static IReadOnlyList<int> Codepoints { get; } =
        [.. Enumerable.Range(32, 224), .. Enumerable.Range(0x100, 0x80), .. Enumerable.Range(0x2010, 0x35), 0x20AC, 0x2122,
            .. Enumerable.Range(0x2190, 4), 0x25B6];

    private static readonly HashSet<int> Held = [.. Codepoints];

    /// <summary>Whether the fonts draw <paramref name="codepoint"/> (a line break is no glyph, but breaks the line).</summary>
    public static bool Has(int codepoint) => codepoint == '\n' || Held.Contains(codepoint);
}
