/*
 * Checks that a bad window list is refused first: neither the image folder nor the model exists,
 * so an error about --track-windows means the list was parsed before either was needed.
 */
using Quillmere.Tools.Evaluation;
using Xunit;

namespace Quillmere.Tests.Tools.Evaluation;

public sealed class EvalCommandTests
{
    [Theory]
    [InlineData("")]
    [InlineData("21,,5")]
    [InlineData("0")]
    [InlineData("11,five")]
    public void MalformedTrackWindowsAreRefusedBeforeAnyWork(string windows)
    {
        var error = Assert.Throws<ArgumentException>(() =>
            EvalCommand.Run(["--images", "/nonexistent", "--model", "/nonexistent.json", "--track-windows", windows]));
        Assert.Contains("--track-windows", error.Message);
        Assert.Contains($"'{windows}'", error.Message);
    }
}
