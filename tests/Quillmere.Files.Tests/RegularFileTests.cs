/*
 * Checks RegularFile against real objects on a Unix file system: named pipes, devices, folders,
 * links and files over the size limit. Make turns the name of a kind into a path, mostly inside a
 * temporary folder that each test instance creates and Dispose removes. The remaining tests cover
 * reading text, two appending writers at once, and recognising one file under several names. Pipes
 * and hard links come from libc calls declared at the end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillmere.Files.Tests;

/// <summary>Whatever stands in a file's place, opening it neither blocks nor reads without end.</summary>
public sealed partial class RegularFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases can reuse names such as
    /// "board.json" without meeting.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string In(string name) => Path.Combine(folder, name);

    private string Pipe(string name)
    {
        // C# has no octal literals, hence the conversion: octal 600 is 384, read and write for the
        // owner. mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(In(name), Convert.ToUInt32("600", 8)));
        return In(name);
    }

    private string Link(string name, string target)
    {
        File.CreateSymbolicLink(In(name), target);
        return In(name);
    }

    // A file of the given length that takes no room on the disk.
    private string Sparse(string name, long length)
    {
        using (var file = File.Create(In(name))) file.SetLength(length);
        return In(name);
    }

    /// <summary>
    /// Pairs a kind known to Make with the end of its message. The last case is one byte over the
    /// limit the test passes.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "pipe", "is a named pipe (FIFO), not a regular file" },
        { "device", "is a device, not a regular file" },
        { "link to /dev/zero", "is a device, not a regular file" },
        { "link to /dev/urandom", "is a device, not a regular file" },
        { "folder", "is a folder, not a file" },
        { "too large", "holds 2,000,001 bytes, more than the 2,000,000 it may hold" },
    };

    /// <summary>
    /// The devices are given both directly and behind a link, so the check has to follow the link
    /// to its target.
    /// </summary>
    private string Make(string kind) => kind switch
    {
        "pipe" => Pipe("board.json"),
        "device" => "/dev/zero",
        "link to /dev/zero" => Link("board.json", "/dev/zero"),
        "link to /dev/urandom" => Link("board.json", "/dev/urandom"),
        "folder" => Directory.CreateDirectory(In("board.json")).FullName,
        "too large" => Sparse("board.json", 2_000_001),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ReadingRefusesAtOnce_NamingTheFileAndTheCause(string kind, string cause)
    {
        var path = Make(kind);
        // Started after Make, so only the two refusals are timed. Opening a pipe that has no
        // writer would normally wait, and /dev/zero never reaches an end.
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<IOException>(() => RegularFile.ReadAll(path, 2_000_000));
        Assert.Equal($"'{path}' {cause}", e.Message);
        // Problem returns the same text that ReadAll throws, so a caller can ask first without
        // catching anything.
        Assert.Equal(e.Message, RegularFile.Problem(path, 2_000_000));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("folder")]
    public void OpeningForWritingRefusesEveryKindButARegularFile(string kind)
    {
        var path = Make(kind);
        Assert.Contains($"'{path}' is a", Assert.Throws<IOException>(() => RegularFile.OpenAppending(path)).Message);
        Assert.Contains($"'{path}' is a", Assert.Throws<IOException>(() => RegularFile.OpenOrCreate(path)).Message);
    }

    [Fact]
    public void AMissingFileIsNotFound_AndReadingAsTextDropsTheByteOrderMark()
    {
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(In("missing.json"), 100));
        // The UTF-8 mark is three bytes in front of the JSON; the text read back must begin at the
        // brace.
        File.WriteAllBytes(In("text.json"), [.. Encoding.UTF8.Preamble, .. "{\"é\": 1}"u8]);
        Assert.Equal("{\"é\": 1}", RegularFile.ReadAllText(In("text.json"), 100));
    }

    [Fact]
    public void AppendingWritersNeverOverwriteEachOther()
    {
        var path = In("shared.log");
        // Both handles are open on an empty file before anything is written. If each kept its own
        // position from the start, "two" would land on top of "one"; appending puts every write at
        // the current end.
        using (var first = RegularFile.OpenAppending(path))
        using (var second = RegularFile.OpenAppending(path))
        {
            first.Write("one\n"u8);
            second.Write("two\n"u8);
            first.Write("three\n"u8);
        }
        Assert.Equal("one\ntwo\nthree\n", File.ReadAllText(path));
    }

    [Fact]
    public void TheSameFileIsKnownThroughEveryName()
    {
        File.WriteAllText(In("clip.mkv"), "video");
        // Has the same content as clip.mkv, so comparing bytes or lengths would wrongly call them
        // the same file.
        File.WriteAllText(In("other.mkv"), "video");
        Assert.Equal(0, link(In("clip.mkv"), In("hard.mkv")));
        Link("soft.mkv", In("clip.mkv"));

        // The last name leaves the folder through ".." and comes back, so the path text differs
        // while the file is the same.
        foreach (var name in new[] { "clip.mkv", "hard.mkv", "soft.mkv", Path.Combine("..", Path.GetFileName(folder), "clip.mkv") })
            Assert.True(RegularFile.SameFile(In("clip.mkv"), In(name)), name);
        Assert.False(RegularFile.SameFile(In("clip.mkv"), In("other.mkv")));
        // A missing file answers false; it doesn't throw.
        Assert.False(RegularFile.SameFile(In("clip.mkv"), In("missing.mkv")));
    }

    /// <summary>
    /// Returns -1 on failure. The marshalling code is generated, which is why the method and the
    /// class are partial.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string existing, string added);
}
