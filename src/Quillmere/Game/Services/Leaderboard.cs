using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.Engine;

namespace Quillmere.Game.Services;

/// <summary>
/// The local best scores: the ten highest flights with their dates, in "leaderboard.json" in the settings folder.
/// Each new score is written through at once and whole (<see cref="SafeFile.Replace"/>), after taking in what another
/// copy of the game stored meanwhile. A board file that cannot be read is moved aside and logged, and the board
/// starts empty.
/// </summary>
public sealed class Leaderboard
{
    /// <summary>The file name inside the settings folder.</summary>
    public const string FileName = "leaderboard.json";

    /// <summary>How many scores the board keeps.</summary>
    public const int Size = 10;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly EngineLog log;
    private List<LeaderboardEntry> entries = [];

    /// <summary>Opens (or starts) the board in <paramref name="folder"/>.</summary>
    public Leaderboard(string folder, EngineLog log)
    {
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        entries = Read(moveAsideWhenUnreadable: true) ?? [];
    }

    /// <summary>The board of the running engine's settings folder.</summary>
    public static Leaderboard Open() => new(EngineContext.Current.DataDir, EngineContext.Current.Log);

    /// <summary>The board's file.</summary>
    public string FilePath { get; }

    /// <summary>The scores, best first (among equal scores the earlier flight first).</summary>
    public IReadOnlyList<LeaderboardEntry> Entries => entries;

    /// <summary>The best score on the board, 0 while it is empty.</summary>
    public int Best => entries.Count > 0 ? entries[0].Score : 0;

    /// <summary>Puts a flight's score on the board; its place (1 is the best), or null when it does not make the ten (0 never does).</summary>
    public int? Add(LeaderboardEntry entry) => Change(list => list.Add(entry), entry);

    /// <summary>Takes a flight's score off the board again (a flight that went on after a life was spent).</summary>
    public void Remove(LeaderboardEntry entry) => Change(list => list.Remove(entry), null);

    private int? Change(Action<List<LeaderboardEntry>> change, LeaderboardEntry? placed)
    {
        if (placed is { Score: <= 0 }) return null;
        var list = Read(moveAsideWhenUnreadable: false) ?? entries;
        change(list);
        entries = Ordered(list);
        Save();
        var place = placed is { } p ? entries.IndexOf(p) : -1;
        return place < 0 ? null : place + 1;
    }

    private static List<LeaderboardEntry> Ordered(IEnumerable<LeaderboardEntry> list) =>
        list.OrderByDescending(e => e.Score).ThenBy(e => e.When).Take(Size).ToList();

    private List<LeaderboardEntry>? Read(bool moveAsideWhenUnreadable)
    {
        if (!File.Exists(FilePath)) return [];
        try
        {
            var file = JsonSerializer.Deserialize<BoardFile>(File.ReadAllText(FilePath), Json)
                ?? throw new JsonException("the file holds null instead of a board");
            if (file.Scores is not { } scores) throw new JsonException("there is no list of scores");
            foreach (var s in scores)
                if (s.Score <= 0 || s.When == default) throw new JsonException($"a score of {s.Score.ToString(CultureInfo.InvariantCulture)} on \"{s.When:O}\" is not a flight's");
            return Ordered(scores.Select(s => new LeaderboardEntry(s.Score, s.When)));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (moveAsideWhenUnreadable) MoveAside(e.Message);
            return null;
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            var aside = SafeFile.MoveAside(FilePath);
            log.Warning($"Leaderboard {FilePath} is unreadable ({reason}); moved it to {aside} and started an empty board.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Leaderboard {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); the board starts empty.");
        }
    }

    private void Save()
    {
        try
        {
            var file = new BoardFile { Scores = entries.Select(e => new BoardScore { Score = e.Score, When = e.When }).ToList() };
            SafeFile.Replace(FilePath, stream => JsonSerializer.Serialize(stream, file, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the leaderboard {FilePath}: {e.Message}; the score is kept for this session only.");
        }
    }

    private sealed class BoardFile
    {
        public List<BoardScore>? Scores { get; set; }
    }

    private sealed class BoardScore
    {
        public int Score { get; set; }

        [JsonPropertyName("date")]
        public DateTimeOffset When { get; set; }
    }
}
