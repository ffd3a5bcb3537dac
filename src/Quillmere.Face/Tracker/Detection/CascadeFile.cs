using System.Xml;
using OpenCvSharp;
using Quillmere.Files;

namespace Quillmere.Face.Tracker;

/// <summary>
/// Loads an OpenCV cascade file only after a reader with limits has gone through it: a regular file, at most
/// <see cref="MaxFileBytes"/>, well-formed XML nested at most <see cref="MaxDepth"/> deep. OpenCV's own loader
/// recurses once per level and overflows the stack on a file nested a few ten thousand levels deep, which
/// ends the process; this reader keeps no stack.
/// </summary>
public static class CascadeFile
{
    /// <summary>Largest cascade read; the shipped one is 0.7 MB, the largest of OpenCV's own 2.7 MB.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>Deepest nesting of elements read; OpenCV's cascades nest 7 deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>Why <paramref name="path"/> is no cascade to hand to OpenCV, or null when it may be.</summary>
    public static string? Problem(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
            while (reader.Read())
            {
                if (reader.Depth > MaxDepth)
                    return $"'{path}' nests its elements deeper than {MaxDepth} levels (line {((IXmlLineInfo)reader).LineNumber})";
            }
            return null;
        }
        catch (XmlException e)
        {
            return $"'{path}' is not well-formed XML ({e.Message})";
        }
    }

    /// <summary>
    /// Loads <paramref name="path"/> into <paramref name="classifier"/>; null when it loaded, else why not
    /// (the classifier is then left empty).
    /// </summary>
    public static string? Load(CascadeClassifier classifier, string path)
    {
        if (Problem(path) is { } problem) return problem;
        try
        {
            return classifier.Load(path) ? null : $"OpenCV could not read '{path}' as a cascade";
        }
        catch (OpenCVException e)
        {
            return $"OpenCV could not read '{path}' as a cascade ({e.Message})";
        }
    }
}
