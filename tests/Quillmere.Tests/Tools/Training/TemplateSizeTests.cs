/*
 * Pins the two spellings a template size may have, a single side for a square or width before
 * height around an "x", and that other text raises an ArgumentException quoting it.
 */
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

public sealed class TemplateSizeTests
{
    [Theory]
    [InlineData("17", 17, 17)]
    [InlineData("23x31", 23, 31)]
    [InlineData("29x11", 29, 11)]
    public void ReadsASideOrWidthByHeight(string text, int width, int height) =>
        Assert.Equal(new TemplateSize(width, height), TemplateSize.Parse(text));

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("23x")]
    [InlineData("x9")]
    [InlineData("9x9x9")]
    [InlineData("nine")]
    public void RejectsAnythingElseByName(string text)
    {
        var error = Assert.Throws<ArgumentException>(() => TemplateSize.Parse(text));
        Assert.Contains($"\"{text}\"", error.Message);
    }
}
