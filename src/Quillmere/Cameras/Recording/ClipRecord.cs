using System.Globalization;
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Files;

namespace Quillmere.Cameras.Recording;

/// <summary>A gesture that fired on a recorded frame.</summary>
/// <param name="Frame">The frame's number in the clip, from 0.</param>
/// <param name="Seconds">The frame's time.</param>
public sealed record ClipGesture(int Frame, double Seconds);

/// <summary>How the game's trigger was set when a clip was recorded, so that its replay starts alike.</summary>
/// <param name="Mode">"game" or "classic".</param>
/// <param name="Direction">"raise-only" or "either-way".</param>
/// <param name="Level">The player's firing level at the start, or null when the first raise was to set it.</param>
public sealed record ClipTrigger(string Mode, string Direction, double? Level)
{
    /// <summary>"brows" or "mouth": the gesture read (clips recorded before there was a choice read the brows).</summary>
    public string Gesture { get; init; } = "brows";
}

/// <summary>
/// The side file of a recorded clip (the video's name with ".json" added): the trigger's settings, every
/// frame's time and the gestures that fired, written whole each time it changes.
/// </summary>
public sealed class ClipRecord
{
    /// <summary>The side file's format version.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The most a side file may hold: an hour at 60 frames a second takes about 4 MB.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The longest two frames of a clip may stand apart; a replay waits that long for the later one.</summary>
    public const double MaxFrameGapSeconds = 3600;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The format version.</summary>
    public int Version { get; init; } = CurrentVersion;

    /// <summary>The trigger's settings at the start.</summary>
    public required ClipTrigger Trigger { get; init; }

    /// <summary>Each frame's time in seconds, in frame order.</summary>
    public List<double> Frames { get; init; } = [];

    /// <summary>The gestures that fired, in order.</summary>
    public List<ClipGesture> Gestures { get; init; } = [];

    /// <summary>The side file of the video at <paramref name="videoPath"/>.</summary>
    public static string SidePath(string videoPath) => videoPath + ".json";

    /// <summary>Writes the record beside the video, replacing the side file whole.</summary>
    public void Save(string videoPath) => SafeFile.Replace(SidePath(videoPath), stream => JsonSerializer.Serialize(stream, this, Json));

    /// <summary>
    /// The side file of the video at <paramref name="videoPath"/>; null when there is none. A side file that
    /// cannot be read (not a regular file of at most <see cref="MaxFileBytes"/>, not a record, frames with no
    /// times, out of order or hours apart) fails with an <see cref="InvalidDataException"/> naming it and the fault.
    /// </summary>
    public static ClipRecord? Load(string videoPath)
    {
        var path = SidePath(videoPath);
        ClipRecord? record;
        try
        {
            record = JsonSerializer.Deserialize<ClipRecord>(RegularFile.ReadAll(path, MaxFileBytes), Json);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not a clip record ({e.Message})", e);
        }
        if (record is null) throw new InvalidDataException($"{path}: empty clip record");
        if (record.Version != CurrentVersion) throw new InvalidDataException($"{path}: clip record version {record.Version}, this game reads {CurrentVersion}");
        if (record.Trigger is null || record.Frames is null || record.Gestures is null)
            throw new InvalidDataException($"{path}: the record lacks its trigger, its frames or its gestures");
        if (record.Frames.Count == 0) throw new InvalidDataException($"{path}: the record holds no frames");
        for (int k = 0; k < record.Frames.Count; k++)
            if (Fault(record.Frames, k) is { } fault) throw new InvalidDataException($"{path}: {fault}");
        foreach (var gesture in record.Gestures)
            if (gesture is null || gesture.Frame < 0 || gesture.Frame >= record.Frames.Count)
                throw new InvalidDataException($"{path}: a gesture on frame {gesture?.Frame}, which the clip does not have");
        return record;
    }

    private static string? Fault(List<double> frames, int k)
    {
        var ic = CultureInfo.InvariantCulture;
        if (!double.IsFinite(frames[k])) return $"frame {k} has no time ({frames[k].ToString(ic)})";
        if (k == 0) return null;
        if (!(frames[k] >= frames[k - 1])) return $"frame {k} comes before frame {k - 1}";
        double gap = frames[k] - frames[k - 1];
        return gap > MaxFrameGapSeconds
            ? string.Create(ic, $"frame {k} comes {gap:G3} s after frame {k - 1}; a clip's frames are at most {MaxFrameGapSeconds:0} s apart")
            : null;
    }
}
