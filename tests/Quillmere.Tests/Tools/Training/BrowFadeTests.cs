using Quillmere.Tests.Fixtures;
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

public sealed class BrowFadeTests
{
    [Fact]
    public void FadesTheBrowsTowardsTheSkinAndLeavesTheRestAlone()
    {
        using var image = SchematicFace.Image();
        var labels = SchematicFace.Labels();
        using var faded = BrowFade.Fade(image, labels, 0.8);

        // The brows are drawn dark on y = 60; the skin just above them is untouched by the drawing.
        double skin = image.At<byte>(45, 66);
        double before = image.At<byte>(60, 66), after = faded.At<byte>(60, 66);
        Assert.True(Math.Abs(after - skin) < 0.5 * Math.Abs(before - skin), $"brow {before} → {after}, skin {skin}");
        foreach (var (row, col) in new[] { (90, 55), (128, 100), (170, 100) })
            Assert.Equal(image.At<byte>(row, col), faded.At<byte>(row, col));
    }
}
