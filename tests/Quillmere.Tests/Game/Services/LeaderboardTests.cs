/*
 * Drives Leaderboard against real files in a temporary folder that each test gets for itself and
 * deletes at the end. The log writes to neither console nor file; its Written event fills a list,
 * so a test can assert that nothing was logged or which warning came. Most tests write through one
 * Leaderboard and then open another over the same folder, which shows what reached the file and
 * not just what one object remembers.
 */
using System.Runtime.InteropServices;
using Quillmere.Engine;
using Quillmere.Game.Services;

namespace Quillmere.Tests.Game.Services;

public sealed partial class LeaderboardTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmere-board-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Line)> lines = [];
    private readonly EngineLog log;

    public LeaderboardTests()
    {
        Directory.CreateDirectory(folder);
        log = new EngineLog(console: false, filePath: null);
        log.Written += (level, line) => lines.Add((level, line));
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static readonly DateTimeOffset Day = new(2026, 12, 24, 18, 0, 0, TimeSpan.FromHours(1));

    private string BoardFile => Path.Combine(folder, Leaderboard.FileName);

    [Fact]
    public void TheTenBestStayBestFirst_EarlierFirstAmongEquals_AndComeBackFromTheFile()
    {
        var board = new Leaderboard(folder, log);
        // Each score is dated i minutes after Day, so the two 12s at index 1 and 3 differ by date
        // alone: the earlier gets place 1, the later place 2. Twelve scores go in, and the 2 and
        // the 1 drop off the ten that stay.
        int?[] places = [.. new[] { 5, 12, 3, 12, 8, 1, 9, 7, 2, 6, 4, 10 }.Select((s, i) => board.Add(new LeaderboardEntry(s, Day.AddMinutes(i))))];
        Assert.Equal(1, places[1]);
        Assert.Equal(2, places[3]);
        Assert.Null(board.Add(new LeaderboardEntry(0, Day)));

        var reopened = new Leaderboard(folder, log);
        Assert.Equal([12, 12, 10, 9, 8, 7, 6, 5, 4, 3], reopened.Entries.Select(e => e.Score));
        Assert.Equal(Day.AddMinutes(1), reopened.Entries[0].When);
        Assert.Equal(12, reopened.Best);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("{\"other\": 1}")]
    [InlineData("{\"scores\": [{\"score\": -3, \"date\": \"2026-01-01T00:00:00Z\"}]}")]
    [InlineData("{\"scores\": [{\"score\": 4}]}")]
    public void AnUnreadableBoardIsMovedAsideAndANewOneBegun(string contents)
    {
        // The contents fail at different depths: broken JSON, valid JSON that is null, an object
        // without scores, a negative score and an entry without a date. Whatever the depth, the
        // text must survive unchanged in the file moved aside.
        File.WriteAllText(BoardFile, contents);
        var board = new Leaderboard(folder, log);

        Assert.Empty(board.Entries);
        var aside = Assert.Single(Directory.GetFiles(folder, Leaderboard.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Line.Contains("moved it to"));

        board.Add(new LeaderboardEntry(3, Day));
        Assert.Equal([3], new Leaderboard(folder, log).Entries.Select(e => e.Score));
    }

    [Theory]
    [InlineData("a named pipe", "is a named pipe (FIFO), not a regular file")]
    [InlineData("a link to /dev/zero", "is a device, not a regular file")]
    [InlineData("a link to /dev/urandom", "is a device, not a regular file")]
    [InlineData("a board padded to 200 MB", "holds 209,715,200 bytes, more than the 1,048,576 it may hold")]
    public void AFileThatIsNoBoardIsMovedAsideAtOnce_NotReadWithoutEnd(string kind, string cause)
    {
        // Opening a pipe for reading blocks until someone writes to it, so a loader that opened
        // the file before looking at its kind would hang here. The mode is octal 600, parsed from
        // text as C# has no octal literals. For the padded board, 200 << 20 gives the 209,715,200
        // bytes named in the expected cause.
        if (kind == "a named pipe") Assert.Equal(0, mkfifo(BoardFile, Convert.ToUInt32("600", 8)));
        else if (kind.StartsWith("a link", StringComparison.Ordinal)) File.CreateSymbolicLink(BoardFile, kind["a link to ".Length..]);
        else using (var file = File.Create(BoardFile)) file.SetLength(200 << 20);

        var board = new Leaderboard(folder, log);
        board.Add(new LeaderboardEntry(6, Day));

        // One line in all: the Add after the move must not warn a second time.
        Assert.Contains(cause, Assert.Single(lines).Line);
        Assert.Single(Directory.GetFiles(folder, Leaderboard.FileName + ".unreadable-*"));
        Assert.Equal([6], new Leaderboard(folder, log).Entries.Select(e => e.Score));
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [Fact]
    public void ScoresAnotherCopyStoredMeanwhileAreKept()
    {
        var first = new Leaderboard(folder, log);
        var second = new Leaderboard(folder, log);
        first.Add(new LeaderboardEntry(4, Day));
        // This copy was opened before the 4 was stored, so writing out only its own list would
        // lose that score. Getting [7, 4] needs Add to take in what the file holds at that moment.
        second.Add(new LeaderboardEntry(7, Day.AddMinutes(1)));
        Assert.Equal([7, 4], new Leaderboard(folder, log).Entries.Select(e => e.Score));
    }

    [Fact]
    public void CopiesEndingFlightsAtOnceKeepEveryScore_AndTheNewBestOnAFullBoard()
    {
        var full = new Leaderboard(folder, log);
        for (int s = 10; s < 20; s++) full.Add(new LeaderboardEntry(s, Day.AddMinutes(s)));
        // Each copy opened the board before the others wrote, as games started together do.
        const int Copies = 4, Flights = 6;
        var copies = Enumerable.Range(0, Copies).Select(_ => new Leaderboard(folder, log)).ToArray();
        // Holds each copy until all four have arrived, so that their first writes meet.
        using var start = new Barrier(Copies);
        var flown = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, Copies, new ParallelOptions { MaxDegreeOfParallelism = Copies }, c =>
        {
            start.SignalAndWait();
            for (int f = 0; f < Flights; f++)
            {
                // Gives every flight its own score: f = 0 yields 15 to 18 over the four copies, f
                // = 5 yields 35 to 38. The ten best are therefore 38 down to 29, and the scores 15
                // to 19, which the full board already held, lie below the cut, so no tie affects
                // the expected list.
                int score = 15 + f * Copies + c;
                copies[c].Add(new LeaderboardEntry(score, Day.AddHours(1 + f)));
                flown.Add(score);
            }
        });

        var expected = flown.Concat(Enumerable.Range(10, 10)).OrderDescending().Take(Leaderboard.Size);
        Assert.Equal(expected, new Leaderboard(folder, log).Entries.Select(e => e.Score));
        Assert.Empty(lines);
    }

    [Fact]
    public void TheCardListsPlacesScoresAndDates_OrSaysTheBoardIsEmpty()
    {
        Assert.StartsWith("No scores yet.", Quillmere.Screens.LeaderboardPanel.Lines([]));
        var entry = new LeaderboardEntry(24, Day);
        // Day is 18:00 at an offset of one hour, so the expected text is converted to the local
        // zone of the machine to hold in any time zone.
        Assert.Equal($" 1.   24    {Day.LocalDateTime:yyyy-MM-dd HH:mm}", Quillmere.Screens.LeaderboardPanel.Lines([entry]));
    }
}
