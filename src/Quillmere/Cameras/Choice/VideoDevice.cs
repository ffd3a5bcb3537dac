namespace Quillmere.Cameras.Choice;

/// <summary>A V4L2 device node with the name the kernel gives it.</summary>
/// <param name="Index">N of /dev/videoN.</param>
/// <param name="Name">The driver's name for it, or empty.</param>
public sealed record VideoDevice(int Index, string Name)
{
    /// <summary>The device nodes present, by index; <paramref name="devRoot"/> and <paramref name="sysRoot"/> are for tests.</summary>
    public static IReadOnlyList<VideoDevice> FindAll(string devRoot = "/dev", string sysRoot = "/sys/class/video4linux")
    {
        if (!Directory.Exists(devRoot)) return [];
        return Directory.GetFiles(devRoot, "video*")
            .Select(path => Path.GetFileName(path)["video".Length..])
            .Where(suffix => suffix.Length > 0 && suffix.All(char.IsAsciiDigit))
            .Select(int.Parse)
            .Order()
            .Select(index => new VideoDevice(index, ReadName(sysRoot, index)))
            .ToList();
    }

    private static string ReadName(string sysRoot, int index)
    {
        var path = Path.Combine(sysRoot, $"video{index}", "name");
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }
}
