using Quillmere.Face;
using Quillmere.Face.Pipeline;

namespace Quillmere.Tools;

/// <summary>
/// The face cascade as the tools need it: where the game runs on without detection, a tool without one
/// would only report faces it never looked for, so a cascade that cannot be loaded is an error here.
/// </summary>
public static class ToolCascade
{
    /// <summary>Throws naming <paramref name="path"/> when it is missing or holds no cascade OpenCV can load.</summary>
    public static void Check(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"cascade file not found: {path}");
        var log = new Silent();
        using var cascade = FaceCascade.Load(path, FaceCascade.FileName, log);
        if (!cascade.IsLoaded)
            throw new InvalidDataException($"cascade file {path} could not be loaded as a face cascade");
    }

    // Keeps the loader's own line out of the output: the exception above says it once.
    private sealed class Silent : IFaceLog
    {
        public void Info(string line) { }

        public void Error(string line) { }
    }
}
