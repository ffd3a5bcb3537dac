using Quillmere.Engine;
using Quillmere.Game.Services;

namespace Quillmere.Tests.Game.Services;

public sealed class LeaderboardTests : IDisposable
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
        File.WriteAllText(BoardFile, contents);
        var board = new Leaderboard(folder, log);

        Assert.Empty(board.Entries);
        var aside = Assert.Single(Directory.GetFiles(folder, Leaderboard.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Line.Contains("moved it to"));

        board.Add(new LeaderboardEntry(3, Day));
        Assert.Equal([3], new Leaderboard(folder, log).Entries.Select(e => e.Score));
    }

    [Fact]
    public void ScoresAnotherCopyStoredMeanwhileAreKept()
    {
        var first = new Leaderboard(folder, log);
        var second = new Leaderboard(folder, log);
        first.Add(new LeaderboardEntry(4, Day));
        second.Add(new LeaderboardEntry(7, Day.AddMinutes(1)));
        Assert.Equal([7, 4], new Leaderboard(folder, log).Entries.Select(e => e.Score));
    }

    [Fact]
    public void TheCardListsPlacesScoresAndDates_OrSaysTheBoardIsEmpty()
    {
        Assert.StartsWith("No scores yet.", Quillmere.Screens.LeaderboardPanel.Lines([]));
        var entry = new LeaderboardEntry(24, Day);
        Assert.Equal($" 1.   24    {Day.LocalDateTime:yyyy-MM-dd HH:mm}", Quillmere.Screens.LeaderboardPanel.Lines([entry]));
    }
}
