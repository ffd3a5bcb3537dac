/*
 * Covers the option parser shared by the tools. The constructor only checks that arguments come as
 * name and value pairs; values stay text until a typed getter reads them, so a bad number is
 * reported at that point, with the option's name.
 */
using Quillmere.Tools;
using Xunit;

namespace Quillmere.Tests.Tools;

public class CommandLineTests
{
    [Fact]
    public void ReadsOptionsAndFallsBack()
    {
        // The fallbacks 0 and 1 differ from the given 12 and 0.5, so a getter that ignored its
        // option would fail; only "other" is absent and returns its fallback.
        var options = new CommandLine(["--images", "dir", "--limit", "12", "--sigma", "0.5"]);
        Assert.Equal("dir", options.Text("images"));
        Assert.Equal(12, options.Integer("limit", 0));
        Assert.Equal(0.5, options.Real("sigma", 1));
        Assert.Equal(3, options.Integer("other", 3));
    }

    [Theory]
    [InlineData(new[] { "stray" }, "unexpected argument")]
    [InlineData(new[] { "--limit" }, "needs a value")]
    public void MalformedArgumentsAreRefused(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new CommandLine(args));
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("--limit", "ten", "whole number")]
    [InlineData("--sigma", "NaN", "needs a number")]
    public void MalformedValuesNameTheOption(string name, string value, string message)
    {
        // Built outside Assert.Throws because construction must succeed. .NET's double parsing
        // accepts "NaN", so the getter has to refuse it separately.
        var options = new CommandLine([name, value]);
        var error = Assert.Throws<ArgumentException>(() => name == "--limit" ? options.Integer("limit", 0) : options.Real("sigma", 0));
        Assert.Contains(name, error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AMissingRequiredOptionIsNamed()
    {
        // An empty argument list is valid in itself; the error comes from Text, which is given no
        // fallback here.
        var error = Assert.Throws<ArgumentException>(() => new CommandLine([]).Text("images"));
        Assert.Contains("--images", error.Message);
    }
}
