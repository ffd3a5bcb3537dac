/*
 * Pins the general behaviour of CommandLine: option values, defaults, refusals and the usage text.
 * Good lines are checked through the options Parse returns, bad ones through the exact text of the
 * exception. The usage test walks CommandLine.Options, so an option added there must also appear
 * in the help.
 */
using Quillmere.App;

namespace Quillmere.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOptionInBothSpellings()
    {
        var o = CommandLine.Parse(["--headless", "--frames", "30", "--scene=ShowLicense", "--data-dir", "/tmp/q"]);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("ShowLicense", o.Scene);
        Assert.Equal("/tmp/q", o.DataDir);
        Assert.False(o.ShowHelp);

        var w = CommandLine.Parse(["--frames=5", "--screenshot", "/tmp/shot.png", "--trigger=classic", "--either-way"]);
        Assert.Equal("/tmp/shot.png", w.Screenshot);
        Assert.Equal(Quillmere.FaceInput.TriggerMode.Classic, w.Trigger);
        Assert.True(w.EitherWay);
        // The first command line had no --trigger, so this checks the default, Game.
        Assert.Equal(Quillmere.FaceInput.TriggerMode.Game, o.Trigger);
    }

    /// <summary>
    /// The first string is the expected message and the rest become args. The headless screenshot
    /// case also passes --frames 3, so the missing-frames rule cannot be the reason for its
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--trigger takes game or classic, not 'both'", "--trigger", "both")]
    [InlineData("--scene needs a non-empty value (NAME)", "--scene=")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot needs --frames N (the frame to save)", "--screenshot", "a.png")]
    [InlineData("--frame-times needs a window; it cannot be used with --headless", "--headless", "--frame-times")]
    public void BadCommandLinesAreRefusedWithAClearReason(string message, params string[] args)
    {
        // The whole message is compared, so any change of wording in the parser must be repeated
        // in the rows above.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        var usage = CommandLine.Usage();
        foreach (var option in CommandLine.Options) Assert.Contains(option.Name, usage);
    }
}
