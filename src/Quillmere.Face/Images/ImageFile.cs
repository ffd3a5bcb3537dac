using OpenCvSharp;
using Quillmere.Files;

namespace Quillmere.Face.Images;

/// <summary>
/// Reads picture files given by a player or a data set: read whole as a regular file of bounded size (a named pipe
/// would block OpenCV's reader, a device feed it without end), then decoded from memory.
/// </summary>
public static class ImageFile
{
    /// <summary>The largest picture file read.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>The picture at <paramref name="path"/> decoded as <paramref name="mode"/>; an <see cref="IOException"/> naming the file and the cause when it cannot be.</summary>
    public static Mat Read(string path, ImreadModes mode) =>
        TryRead(path, mode, out var problem) ?? throw new IOException(problem);

    /// <summary>As <see cref="Read"/>, but null with the cause in <paramref name="problem"/> instead of an exception.</summary>
    public static Mat? TryRead(string path, ImreadModes mode, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        var image = Cv2.ImDecode(bytes, mode);
        if (!image.Empty())
        {
            problem = "";
            return image;
        }
        image.Dispose();
        problem = $"'{path}' is not a picture OpenCV can decode";
        return null;
    }
}
