using System.CommandLine;
using System.Globalization;
using Quillmere.Cameras.Recording;
using Quillmere.CommandLines;
using Quillmere.Files;

namespace Quillmere.Tools.Clips;

/// <summary>
/// <c>quillmere-tools clip FILE [--marks MARKS]</c>: replays a clip recorded with <c>--record</c> through the
/// game's own face road and prints the gestures it fires, beside those fired when it was recorded; with a file of
/// the moments the person really raised their brows, also the hits, misses and false gestures.
/// </summary>
public sealed class ClipCommand : Command
{
    /// <summary>A gesture counts for a marked raise from this long before the mark to this long after it.</summary>
    public const double EarlySeconds = 0.2, LateSeconds = 1.0;

    // A time a line: a day of raises every second takes under a megabyte.
    private const long MaxMarksBytes = 1 << 20;

    private readonly Argument<string> clip = new("FILE") { Description = "the recorded clip (a video with its .json record beside it)" };
    private readonly Option<string?> marks = TypedOptions.Optional("--marks", "a file of the times (seconds, one a line) the person really raised their brows", "MARKS");

    /// <summary>The verb with its options.</summary>
    public ClipCommand() : base("clip", "replay a recorded clip through the game's face road and print the gestures it fires")
    {
        Add(clip);
        Add(marks);
        SetAction(Run);
    }

    private int Run(ParseResult options)
    {
        string path = options.GetValue(clip)!;
        if (!File.Exists(path) && !Directory.Exists(path)) throw new FileNotFoundException($"clip not found: {path}");
        // The decoder would block on a named pipe in the clip's place.
        if (RegularFile.Problem(path, long.MaxValue) is { } problem) throw new IOException($"clip {problem}");
        var record = ClipRecord.Load(path) ?? throw new InvalidDataException($"{path}: no record beside it ({ClipRecord.SidePath(path)}); record clips with ./quillmere --record FILE");
        var replay = ClipReplay.Run(path, record);
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine($"clip {path}: {record.Frames.Count} frames, {record.Frames[^1] - record.Frames[0]:F1} s; trigger {record.Trigger.Mode}, {record.Trigger.Direction}, level {(record.Trigger.Level is { } l ? l.ToString("F3", ic) : "from the first raise")}");
        Console.WriteLine($"gestures on replay   ({replay.Count}): {Frames(replay)}");
        Console.WriteLine($"gestures when recorded ({record.Gestures.Count}): {Frames(record.Gestures)}");
        bool same = replay.Select(g => g.Frame).SequenceEqual(record.Gestures.Select(g => g.Frame));
        Console.WriteLine(same ? "the replay fired the same gestures on the same frames" : "the replay fired other gestures than the recording");
        if (options.GetValue(marks) is { } marksPath)
        {
            var raises = ReadMarks(marksPath);
            var score = MarkScore.Of(raises, replay.Select(g => g.Seconds - record.Frames[0]).ToList(), EarlySeconds, LateSeconds);
            Console.WriteLine(string.Create(ic, $"marked raises {raises.Count}: hit {score.Hits}, missed {score.Misses}, fired more than once {score.Doubled}; false gestures {score.False}"));
        }
        return 0;
    }

    private static string Frames(IEnumerable<ClipGesture> gestures) =>
        string.Join(" ", gestures.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Frame}@{g.Seconds:F2}s")));

    private static List<double> ReadMarks(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"marks file not found: {path}");
        var marks = new List<double>();
        int line = 0;
        foreach (var text in RegularFile.ReadAllText(path, MaxMarksBytes).Split('\n'))
        {
            line++;
            var trimmed = text.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            if (!double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"{path}, line {line}: expected a time in seconds, found \"{trimmed}\"");
            marks.Add(t);
        }
        return marks;
    }
}
