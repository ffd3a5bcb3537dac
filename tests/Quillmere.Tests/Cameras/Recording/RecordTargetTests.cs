/*
 * Checks which paths RecordTarget.Problem takes for a new recording while a video file is being
 * played. The constructor fills a temporary folder with the played clip, its JSON record and
 * further names that lead to the same files through links, and each row of Targets asks about one
 * name in it. The links and the pipe are made through libc, so a Unix-like system is needed.
 */
using System.Runtime.InteropServices;
using Quillmere.Cameras.Choice;
using Quillmere.Cameras.Recording;

namespace Quillmere.Tests.Cameras.Recording;

/// <summary>A recording never destroys the clip being played, nor any file the player did not give up.</summary>
public sealed partial class RecordTargetTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-record-target-").FullName;

    public RecordTargetTests()
    {
        File.WriteAllText(In("played.mkv"), "video");
        File.WriteAllText(In("played.mkv.json"), "record");
        File.WriteAllText(In("old.mkv"), "an earlier recording");
        // A hard link is a second name of equal standing, so neither comparing paths nor following
        // symbolic links shows that it is the played file.
        Assert.Equal(0, link(In("played.mkv"), In("hard.mkv")));
        File.CreateSymbolicLink(In("soft.avi"), In("played.mkv"));
        // Only the record is linked and beside.mkv does not exist: the video name alone looks
        // free, and the harm would come from the record written next to it.
        Assert.Equal(0, link(In("played.mkv.json"), In("beside.mkv.json")));
        Assert.Equal(0, mkfifo(In("pipe.mkv"), Convert.ToUInt32("600", 8)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    /// <summary>
    /// A null refusal means the target is taken. The rows for the played file set overwrite, so
    /// that its mere existence cannot be the reason.
    /// </summary>
    public static TheoryData<string, bool, string?> Targets => new()
    {
        { "new.mkv", false, null },
        { "played.mkv", true, "played.mkv is the file --camera plays; recording to it would destroy it" },
        { "hard.mkv", true, "hard.mkv is the file --camera plays; recording to it would destroy it" },
        { "soft.avi", true, "soft.avi is the file --camera plays; recording to it would destroy it" },
        { "beside.mkv", true, "beside.mkv.json is the record of the file --camera plays; recording to it would destroy it" },
        { "old.mkv", false, "old.mkv exists; give the recording a new name, or add --overwrite to replace it" },
        { "old.mkv", true, null },
        { "pipe.mkv", true, "pipe.mkv' is a named pipe (FIFO), not a regular file" },
        { "new.mp4", false, "new.mp4 is no name for a lossless video: it must end in .mkv or .avi" },
        { "missing/new.mkv", false, "missing' does not exist" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATargetIsRefusedNamingWhyOrTaken(string name, bool overwrite, string? refusal)
    {
        var problem = RecordTarget.Problem(In(name), new CameraChoice.File(In("played.mkv")), overwrite);
        // The messages hold the path of the temporary folder, which changes with each run, so only
        // their end is compared.
        if (refusal is null) Assert.Null(problem);
        else Assert.EndsWith(refusal, problem);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string existing, string added);
}
