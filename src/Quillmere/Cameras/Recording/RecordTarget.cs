using Quillmere.Cameras.Choice;
using Quillmere.Files;

namespace Quillmere.Cameras.Recording;

/// <summary>
/// Whether a recording may be made to a file, asked before the run begins: a recording truncates its video and
/// replaces its side file, so it must not be the clip the camera plays (under any name) nor, unless the player says
/// so, a file that exists; and its folder must take a new file, or the video writer fails on the first frame.
/// </summary>
public static class RecordTarget
{
    /// <summary>Why <paramref name="path"/> cannot take the recording of a run on <paramref name="camera"/>, or null when it can.</summary>
    public static string? Problem(string path, CameraChoice camera, bool overwrite)
    {
        var video = Path.GetFullPath(path);
        var side = ClipRecord.SidePath(video);
        if (!Path.GetExtension(video).Equals(".mkv", StringComparison.OrdinalIgnoreCase) && !Path.GetExtension(video).Equals(".avi", StringComparison.OrdinalIgnoreCase))
            return $"{path} is no name for a lossless video: it must end in .mkv or .avi";
        if (camera is CameraChoice.File played)
        {
            string[] read = [played.Path, ClipRecord.SidePath(played.Path)];
            foreach (var written in new[] { video, side })
                if (read.FirstOrDefault(r => RegularFile.SameFile(r, written)) is { } same)
                    return $"{written} is {(same == played.Path ? "the file" : "the record of the file")} --camera plays; recording to it would destroy it";
        }
        foreach (var written in new[] { video, side })
        {
            if (!File.Exists(written) && !Directory.Exists(written)) continue;
            if (!overwrite) return $"{written} exists; give the recording a new name, or add --overwrite to replace it";
            if (RegularFile.Problem(written, long.MaxValue) is { } kind) return kind;
        }
        return RegularFile.FolderProblem(Path.GetDirectoryName(video)!);
    }
}
