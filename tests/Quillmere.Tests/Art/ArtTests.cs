/*
 * Checks the pictures and sounds that the game draws and synthesises in code, by properties rather
 * than against stored copies. Sprites are tested for opacity, clear corners and edges that can be
 * stretched, the canvas for clipping, and sounds for length, range and a quiet end. A change of
 * style passes as long as these properties hold.
 */
using Quillmere.Art;

namespace Quillmere.Tests.Art;

public sealed class ArtTests
{
    public static TheoryData<string, PixelCanvas> Sprites() => new()
    {
        { "body", SpriteArt.Body() },
        { "pipe cap", SpriteArt.PipeCap() },
        { "heart", SpriteArt.Heart() },
        { "guide", SpriteArt.RaiseBrowsGuide() },
        { "button", SpriteArt.Button(200, 60, Palette.Accent, Palette.AccentDark) },
        { "icon", IconArt.Icon() },
        { "smallest icon", IconArt.Icon(16) },
    };

    /// <summary>
    /// Only two opposite corners are sampled. The last check fixes the layout at four bytes per
    /// pixel, so a 200 by 60 button holds 48000 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sprites))]
    public void ShapedSpritesHaveAnOpaqueCentreAndClearCorners(string name, PixelCanvas sprite)
    {
        Assert.True(sprite[sprite.Width / 2, sprite.Height / 2].A > 200, $"{name}: centre");
        Assert.Equal(0, sprite[0, 0].A);
        Assert.Equal(0, sprite[sprite.Width - 1, sprite.Height - 1].A);
        Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels.Length);
    }

    /// <summary>
    /// The shaft is stretched in height, so its top and bottom rows must match; the ground runs
    /// sideways, so its first and last columns must.
    /// </summary>
    [Fact]
    public void StretchableSpritesRepeatAlongTheirStretchedAxis()
    {
        var shaft = SpriteArt.PipeShaft();
        var ground = SpriteArt.Ground();
        for (var x = 0; x < shaft.Width; x++) Assert.Equal(shaft[x, 0], shaft[x, shaft.Height - 1]);
        for (var y = 0; y < ground.Height; y++) Assert.Equal(ground[0, y], ground[ground.Width - 1, y]);
        // Each fourth byte is alpha, so the shaft has to be fully opaque throughout.
        Assert.All(shaft.Pixels.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
    }

    [Fact]
    public void ACanvasNeedsAPositiveSize_AndAnIconSixteenPixels()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(0, 4));
        Assert.Contains("at least 16 pixels", Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Icon(15)).Message);
    }

    /// <summary>
    /// A 2 by 2 dot on a 4 by 4 canvas: at (1, 1) all 4 pixels land, at (3, 3) only the canvas's
    /// last pixel, and at (-1, -1) only the dot's lower right one, at (0, 0).
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 4)]
    [InlineData(3, 3, 3, 3, 1)]
    [InlineData(-1, -1, 0, 0, 1)]
    public void APictureIsDrawnAtItsPlace_ClippedToTheCanvas(int left, int top, int x, int y, int painted)
    {
        var canvas = new PixelCanvas(4, 4);
        var dot = new PixelCanvas(2, 2);
        dot.FillAll((_, _) => Palette.Beak);
        canvas.Draw(dot, left, top);
        Assert.Equal(Palette.Beak, canvas[x, y]);
        Assert.Equal(painted, Enumerable.Range(0, 16).Count(i => canvas[i % 4, i / 4].A > 0));
    }

    public static TheoryData<string, PcmSound> Effects() => new()
    {
        { "jump", SoundArt.Jump() },
        { "score", SoundArt.Score() },
        { "hit", SoundArt.Hit() },
        { "click", SoundArt.Click() },
    };

    /// <summary>
    /// Samples outside -1 to 1 would clip, and a last sample far from zero would be heard as a
    /// click when playback stops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortAudibleAndFadeToSilence(string name, PcmSound sound)
    {
        Assert.InRange(sound.Seconds, 0.02, 0.8);
        Assert.True(sound.Samples.Max(MathF.Abs) > 0.1f, $"{name} is audible");
        Assert.All(sound.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(MathF.Abs(sound.Samples[^1]) < 0.02f, $"{name} ends quietly");
    }

    [Fact]
    public void TheMusicLoopsWithoutAJump()
    {
        var music = SoundArt.MusicLoop();

        Assert.Equal(8.0, music.Seconds, 3);
        Assert.All(music.Samples, s => Assert.InRange(s, -1f, 1f));
        // On repeat the last sample is followed by the first, so a large step between them would
        // click at each turn of the loop.
        Assert.True(MathF.Abs(music.Samples[^1] - music.Samples[0]) < 0.05f);
    }
}
