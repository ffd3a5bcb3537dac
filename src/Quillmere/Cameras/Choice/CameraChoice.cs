namespace Quillmere.Cameras.Choice;

/// <summary>Which camera the game opens, as chosen with <c>--camera auto|demo|N|FILE</c> (and written as it is typed).</summary>
public abstract record CameraChoice
{
    private CameraChoice() { }

    /// <summary>The first webcam that opens, else the demo face.</summary>
    public sealed record Auto : CameraChoice
    {
        /// <inheritdoc />
        public override string ToString() => "auto";
    }

    /// <summary>The built-in demo face.</summary>
    public sealed record Demo : CameraChoice
    {
        /// <inheritdoc />
        public override string ToString() => "demo";
    }

    /// <summary>Webcam /dev/video<paramref name="Index"/>.</summary>
    public sealed record Device(int Index) : CameraChoice
    {
        /// <inheritdoc />
        public override string ToString() => Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A video file, or a folder of images, played in a loop.</summary>
    public sealed record File(string Path) : CameraChoice
    {
        /// <inheritdoc />
        public override string ToString() => Path;
    }

    /// <summary>Reads the option's value; false with a message saying what was expected.</summary>
    public static bool TryParse(string text, out CameraChoice choice, out string error)
    {
        error = "";
        choice = new Auto();
        var value = text.Trim();
        if (value.Equals("auto", StringComparison.OrdinalIgnoreCase)) return true;
        if (value.Equals("demo", StringComparison.OrdinalIgnoreCase))
        {
            choice = new Demo();
            return true;
        }
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            choice = new Device(index);
            return true;
        }
        if (System.IO.File.Exists(value) || Directory.Exists(value))
        {
            choice = new File(System.IO.Path.GetFullPath(value));
            return true;
        }
        error = $"--camera expects auto, demo, a device number or an existing video file or image folder; \"{text}\" is none of these.";
        return false;
    }
}
