using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmere.Engine;
using Quillmere.Files;

namespace Quillmere.Game.Services;

/// <summary>
/// The local best scores: the ten highest flights with their dates, in "leaderboard.json" in the settings folder.
/// Each new score is written through at once and whole (<see cref="SafeFile.Replace"/>) under the folder's lock that
/// the settings take too: read, insert, write, so copies of the game ending flights at once keep every score. A
/// board file that cannot be read (not a board, not a regular file, larger than <see cref="MaxFileBytes"/>) is
/// moved aside and logged, and the board starts from what this copy holds.
/// </summary>
public sealed class Leaderboard
{
    /// <summary>The file name inside the settings folder.</summary>
    public const string FileName = "leaderboard.json";

    /// <summary>How many scores the board keeps.</summary>
    public const int Size = 10;

    /// <summary>The most a board file may hold: ten scores take under a kilobyte.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly EngineLog log;
    private List<LeaderboardEntry> entries = [];

    /// <summary>Opens (or starts) the board in <paramref name="folder"/>.</summary>
    public Leaderboard(string folder, EngineLog log)
    {
        this.log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        using var turn = FolderLock.Take(Folder, KeyValueFile.LockFileName);
        entries = Read() ?? [];
    }

    /// <summary>The board of the running engine's settings folder.</summary>
    public static Leaderboard Open() => new(EngineContext.Current.DataDir, EngineContext.Current.Log);

    /// <summary>The folder holding the board.</summary>
    public string Folder { get; }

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
        // One lock for the whole folder: what another copy wrote between our read and our rename would be lost.
        using (var turn = FolderLock.Take(Folder, KeyValueFile.LockFileName))
        {
            turn.SayIfNotHeld(FilePath, log);
            var list = Read() ?? entries.ToList();
            change(list);
            entries = Ordered(list);
            Save();
        }
        var place = placed is { } p ? entries.IndexOf(p) : -1;
        return place < 0 ? null : place + 1;
    }

    private static List<LeaderboardEntry> Ordered(IEnumerable<LeaderboardEntry> list) =>
        list.OrderByDescending(e => e.Score).ThenBy(e => e.When).Take(Size).ToList();

    // The board on disk (empty when there is none), or null when it cannot be read, after moving it aside.
    private List<LeaderboardEntry>? Read()
    {
        try
        {
            var file = JsonSerializer.Deserialize<BoardFile>(RegularFile.ReadAllText(FilePath, MaxFileBytes), Json)
                ?? throw new JsonException("the file holds null instead of a board");
            if (file.Scores is not { } scores) throw new JsonException("there is no list of scores");
            foreach (var s in scores)
                if (s.Score <= 0 || s.When == default) throw new JsonException($"a score of {s.Score.ToString(CultureInfo.InvariantCulture)} on \"{s.When:O}\" is not a flight's");
            return Ordered(scores.Select(s => new LeaderboardEntry(s.Score, s.When)));
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MoveAside(e.Message);
            return null;
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            var aside = SafeFile.MoveAside(FilePath);
            log.Warning($"Leaderboard {FilePath} is unreadable ({reason}); moved it to {aside} and began a new board.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Leaderboard {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); a new board is begun.");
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
