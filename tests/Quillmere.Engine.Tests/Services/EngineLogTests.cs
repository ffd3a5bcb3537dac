/*
 * Runs EngineLog against a real app.log in a temporary folder and checks both the lines on disk
 * and those passed to the Written event. A test opens a log, often with a small size limit to
 * force rotation, writes through Info, Warning or Error, then reads back the live file and its
 * numbered older ones with the Generations and AllText helpers. xUnit builds a new instance for
 * each test, so tests do not share a folder, and Dispose deletes it with all that is left inside.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillmere.Engine.Tests.Services;

/// <summary>The log file's rotation and the counting of repeated faults.</summary>
public sealed partial class EngineLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LogPath => Path.Combine(folder, "app.log");

    /// <summary>
    /// Newest first: app.log, app.log.1 and so on. The range tries one number beyond the highest
    /// allowed, so a surplus file is counted and fails the length check instead of going unseen.
    /// </summary>
    private string[] Generations() => Enumerable.Range(0, RotatingLogFile.Generations + 2)
        .Select(g => g == 0 ? LogPath : $"{LogPath}.{g}").Where(File.Exists).ToArray();

    /// <summary>
    /// Joined newest file first, so this text suits a search for a line but not a check of order.
    /// </summary>
    private string AllText() => string.Concat(Generations().Select(File.ReadAllText));

    [Fact]
    public void ALongSessionRotatesAsItGoes_KeepingAFewGenerationsOfBoundedSize()
    {
        // The messages alone take 7,200 bytes (400 of 18 characters), so a 2,000-byte limit is
        // passed several times within one session.
        using (var log = new EngineLog(console: false, LogPath, maxFileBytes: 2_000))
        {
            for (int i = 0; i < 400; i++) log.Info($"frame {i:D4} handled");
        }

        string[] files = Generations();
        Assert.Equal(1 + RotatingLogFile.Generations, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 0, 2_000 + 200));
        Assert.Contains("frame 0399 handled", AllText());
        // The generations hold the latest lines, in order, without a gap.
        var kept = Generations().Reverse().SelectMany(File.ReadAllLines).Select(l => int.Parse(l.Split(' ')[3], CultureInfo.InvariantCulture)).ToList();
        // Reading the oldest file first, the fourth word of a line is its frame number. If the
        // oldest line kept were 310, the list would have to run 310, 311 and on without a lost,
        // doubled or swapped number.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void LaterStartsShiftTheOldSessionsUp_InsteadOfOverwritingTheFirst()
    {
        for (int session = 1; session <= 3; session++)
        {
            using var log = new EngineLog(console: false, LogPath, maxFileBytes: 500);
            log.Info($"session {session} begins");
            // This line alone is longer than the 500-byte limit, so each session leaves a file
            // that is due for rotation.
            log.Info(new string('x', 600));
        }
        Assert.Contains("session 1 begins", AllText());
        Assert.Contains("session 2 begins", AllText());
        Assert.Contains("session 3 begins", AllText());
    }

    [Fact]
    public void TwoCopiesSharingTheLogKeepEveryLineOfBoth()
    {
        // Each copy rotates when its lines take the file over the limit; neither overwrites the other's lines
        // nor rotates away the file the other has just begun.
        using var first = new EngineLog(console: false, LogPath, maxFileBytes: 2_000);
        first.Info("first copy starts");
        using var second = new EngineLog(console: false, LogPath, maxFileBytes: 2_000);
        second.Info("second copy starts");
        for (int i = 0; i < 40; i++)
        {
            first.Info($"first copy line {i}");
            second.Info($"second copy line {i}");
        }
        // Both logs are still open, so their lines must reach the disk without waiting for
        // Dispose. The cut drops the prefix up to the first ']' and the space after it.
        var lines = Generations().SelectMany(File.ReadAllLines).Select(l => l[(l.IndexOf(']') + 2)..]).ToHashSet();
        // Two starting lines and 2 × 40 numbered ones, all different, so one lost line makes the
        // set smaller.
        Assert.Equal(82, lines.Count);
        Assert.Contains("first copy starts", lines);
        Assert.Contains("second copy starts", lines);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Contains($"first copy line {i}", lines));
        Assert.All(Enumerable.Range(0, 40), i => Assert.Contains($"second copy line {i}", lines));
    }

    [Fact]
    public void AFaultOnEveryFrameIsWrittenOnceAndThenCounted()
    {
        var written = new List<(LogLevel Level, string Message)>();
        using (var log = new EngineLog(console: false, LogPath))
        {
            log.Written += (level, message) => written.Add((level, message));
            string fault = "Tracker.Update failed: boom\n   at Tracker.Update() in Tracker.cs:line 7";
            for (int i = 0; i < 1_235; i++)
            {
                log.Error(fault);
                log.Info("frame shown");
            }
            log.Warning("camera slow");
        }

        var errors = written.Where(w => w.Level == LogLevel.Error).Select(w => w.Message).ToList();
        Assert.Equal("Tracker.Update failed: boom\n   at Tracker.Update() in Tracker.cs:line 7", errors[0]);
        // Of 1,235 equal errors the first is written in full and 1,234 are repeats, told at 10,
        // 100 and 1,000 and once more with the final total. The Info lines between them do not end
        // the run, and a count quotes just the fault's first line.
        Assert.Equal(
            ["Tracker.Update failed: boom … (repeated 10 times)", "Tracker.Update failed: boom … (repeated 100 times)",
             "Tracker.Update failed: boom … (repeated 1,000 times)", "Tracker.Update failed: boom … (repeated 1,234 times)"],
            errors.Skip(1));
        Assert.Equal(1_235, written.Count(w => w.Message == "frame shown"));
        Assert.Single(written, w => w.Level == LogLevel.Warning);
        Assert.Contains("(repeated 1,234 times)", File.ReadAllText(LogPath));
    }

    [Fact]
    public async Task APipeInTheLogsPlaceIsRefusedAtOnce_AndTheLinesStillReachTheListeners()
    {
        Assert.Equal(0, mkfifo(LogPath, Convert.ToUInt32("600", 8)));
        var written = new List<string>();
        var opened = Task.Run(() =>
        {
            using var log = new EngineLog(console: false, LogPath);
            log.Written += (_, message) => written.Add(message);
            log.Warning("camera slow");
        });
        // Opening a pipe that nobody reads can block for good, so the log is opened on a task and
        // raced against ten seconds. Once this passes the task has ended, so the list can be read
        // without a lock.
        Assert.Same(opened, await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(["camera slow"], written);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
