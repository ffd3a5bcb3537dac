using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>The shipped DejaVu fonts (regular and bold), loaded once with the <see cref="FontGlyphs"/>; raylib's own font if they are missing.</summary>
internal sealed class RaylibFonts : IDisposable
{
    // Large enough for the biggest texts (scores of about 100 px) to stay sharp; mipmaps keep small texts smooth.
    private const int BaseSize = 112;
    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    public RaylibFonts(EngineLog log)
    {
        (regular, ownsRegular) = Load("fonts/DejaVuSans.ttf", log);
        (bold, ownsBold) = Load("fonts/DejaVuSans-Bold.ttf", log);
    }

    public Font Get(bool isBold) => isBold ? bold : regular;

    public static float Spacing(float size) => size * 0.02f;

    private static (Font Font, bool Owned) Load(string name, EngineLog log)
    {
        var path = DataFiles.Find(name);
        if (path is null)
        {
            log.Error($"Font data/{name} is missing; using raylib's built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var codepoints = FontGlyphs.Codepoints.ToArray();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Error($"Font {path} could not be loaded; using raylib's built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
    }
}
