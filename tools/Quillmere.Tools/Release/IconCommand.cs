using System.CommandLine;
using OpenCvSharp;
using Quillmere.Art;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Release;

/// <summary><c>quillmere-tools icon --out FILE</c>: the app's icon as a PNG, drawn by our own art code (the release ships it).</summary>
public sealed class IconCommand : Command
{
    private readonly Option<string> output = TypedOptions.Required("--out", "the PNG file to write", "FILE");
    private readonly Option<int> size = TypedOptions.Whole("--size", "pixels a side", 256, least: 16);

    /// <summary>The verb with its options.</summary>
    public IconCommand() : base("icon", "draw the app's icon (the bird before a pipe's gap) as a PNG")
    {
        Add(output);
        Add(size);
        SetAction(Run);
    }

    private int Run(ParseResult options)
    {
        var path = options.GetValue(output)!;
        var icon = IconArt.Icon(options.GetValue(size));
        using var rgba = Mat.FromPixelData(icon.Height, icon.Width, MatType.CV_8UC4, icon.Pixels);
        using var bgra = new Mat();
        Cv2.CvtColor(rgba, bgra, ColorConversionCodes.RGBA2BGRA);
        if (!Cv2.ImWrite(path, bgra)) throw new IOException($"cannot write {path}");
        Console.WriteLine($"wrote {path}: the icon, {icon.Width} x {icon.Height}");
        return 0;
    }
}
