/*
 * Checks the guards and the pixel upload of Texture2D, and the index checks of Mesh. These types
 * are built directly, with no engine running. Version is the count of accepted uploads, so it
 * tells whether a call changed the texture.
 */
namespace Quillmere.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void LoadRawRgbaCopiesThePixelsAndBumpsTheVersionWithoutAllocating()
    {
        var texture = new Texture2D(64, 48);
        var frame = new byte[64 * 48 * 4];
        frame[0] = 255;
        frame[^1] = 7;
        // This first load stays outside the measurement, so one-time costs are not counted.
        texture.LoadRawRgba(frame);
        var version = texture.Version;

        // The counter covers this thread only, so tests running on other threads cannot disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) texture.LoadRawRgba(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(version + 100, texture.Version);
        Assert.Equal(255, texture.PixelData[0]);
        Assert.Equal(7, texture.PixelData[^1]);
    }

    /// <summary>
    /// The right length is 64 * 48 * 4 = 12288 bytes; the cases are empty, one byte short, and
    /// three bytes per pixel.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(64 * 48 * 4 - 1)]
    [InlineData(64 * 48 * 3)]
    public void LoadRawRgbaOfTheWrongSizeIsRefusedAndChangesNothing(int length)
    {
        var texture = new Texture2D(64, 48);
        var e = Assert.Throws<ArgumentException>(() => texture.LoadRawRgba(new byte[length]));
        Assert.Contains("64x48", e.Message);
        Assert.Equal(0, texture.Version);
    }

    [Fact]
    public void ATextureNeedsAPositiveSize() => Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 10));

    [Fact]
    public void MeshIndicesAreChecked()
    {
        // The three bad inputs are a second list of only two indices, an index 1 with a single
        // vertex, and two colours for one index pair.
        Assert.Throws<ArgumentException>(() => new Mesh([System.Numerics.Vector3.Zero], [0, 0], []));
        Assert.Throws<ArgumentException>(() => new Mesh([System.Numerics.Vector3.Zero], [], [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh([System.Numerics.Vector3.Zero, System.Numerics.Vector3.One], [], [0, 1], [Color.Red, Color.Blue]));
    }
}
