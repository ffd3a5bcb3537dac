/*
 * Checks that pixels pass between OpenCV mats and engine textures without loss, although their
 * rows run in opposite directions, and that unfit mats and unreadable picture files are refused
 * with an exception.
 */
using OpenCvSharp;
using Quillmere.Engine;
using Quillmere.Textures;

namespace Quillmere.Tests.Textures;

public sealed class MatTextureTests
{
    [Fact]
    public void TheMatsTopRowBecomesTheTexturesTopRowAndTheWayBackRestoresTheMat()
    {
        using var mat = new Mat(3, 2, MatType.CV_8UC4, Scalar.All(0));
        // One odd pixel at row 0, column 1, with four different channel values, so a flipped axis
        // or swapped channel shows. In the texture, two pixels wide, it lands at byte (2 * 2 + 1)
        // * 4 = 20.
        mat.Set(0, 1, new Vec4b(10, 20, 30, 40));
        var texture = new Texture2D(2, 3);
        var version = texture.Version;

        MatTexture.MatToTexture(mat, texture);
        using var back = new Mat();
        MatTexture.TextureToMat(texture, back);

        // Texture rows run bottom-up: the mat's row 0 is the texture's row 2.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, texture.PixelData.Slice((2 * 2 + 1) * 4, 4).ToArray());
        Assert.NotEqual(version, texture.Version);
        Assert.Equal((3, 2, MatType.CV_8UC4), (back.Rows, back.Cols, back.Type()));
        Assert.Equal(new Vec4b(10, 20, 30, 40), back.Get<Vec4b>(0, 1));
        // The L1 norm sums the absolute differences, so 0 means that every channel of every pixel
        // came back.
        Assert.Equal(0, Cv2.Norm(mat, back, NormTypes.L1));
    }

    /// <summary>
    /// Against a 3 by 3 texture each case has one thing wrong: the columns, the rows, then the
    /// channel count.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4)]
    [InlineData(2, 3, 4)]
    [InlineData(3, 3, 3)]
    public void AMatOfAnotherSizeOrKindIsRefused(int rows, int cols, int channels)
    {
        using var mat = new Mat(rows, cols, MatType.MakeType(MatType.CV_8U, channels));
        Assert.Throws<ArgumentException>(() => MatTexture.MatToTexture(mat, new Texture2D(3, 3)));
    }

    [Fact]
    public void APictureFileThatCannotBeReadIsNamedInTheError()
    {
        var path = Path.Combine(Path.GetTempPath(), $"not-a-picture-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, "text, not pixels");
        try
        {
            Assert.Contains(path, Assert.Throws<IOException>(() => PictureFile.Load(path)).Message);
            Assert.Throws<IOException>(() => PictureFile.Load(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
