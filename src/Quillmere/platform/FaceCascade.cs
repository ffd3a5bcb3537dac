using OpenCvSharp;
using Quillmere.Engine;

namespace Quillmere.Platform;

/// <summary>Loading of the shipped face cascade that the camera and demonstration scenes detect with.</summary>
public static class FaceCascade
{
    /// <summary>
    /// Loads the cascade at <paramref name="path"/> into <paramref name="cascade"/>; false, with one error line naming
    /// <paramref name="fileName"/>, when the file is missing or unreadable, so callers skip detection instead of failing in it.
    /// </summary>
    public static bool Load(CascadeClassifier cascade, string? path, string fileName)
    {
        if (path is not null && cascade.Load(path))
            return true;
        Log.Error($"The face cascade \"{fileName}\" could not be loaded; faces will not be detected.");
        return false;
    }
}
