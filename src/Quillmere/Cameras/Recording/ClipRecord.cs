using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Cameras.Recording;

/// <summary>A gesture that fired on a recorded frame.</summary>
/// <param name="Frame">The frame's number in the clip, from 0.</param>
/// <param name="Seconds">The frame's time.</param>
public sealed record ClipGesture(int Frame, double Seconds);

/// <summary>How the game's trigger was set when a clip was recorded, so that its replay starts alike.</summary>
/// <param name="Mode">"game" or "classic".</param>
/// <param name="Direction">"raise-only" or "either-way".</param>
/// <param name="Level">The player's firing level at the start, or null when the first raise was to set it.</param>
public sealed record ClipTrigger(string Mode, string Direction, double? Level);

/// <summary>
/// The side file of a recorded clip (the video's name with ".json" added): the trigger's settings, every
/// frame's time and the gestures that fired, written whole each time it changes.
/// </summary>
public sealed class ClipRecord
{
    /// <summary>The side file's format version.</summary>
    public const int CurrentVersion = 1;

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
    /// cannot be read fails with an <see cref="InvalidDataException"/> naming it and the fault.
    /// </summary>
    public static ClipRecord? Load(string videoPath)
    {
        var path = SidePath(videoPath);
        if (!File.Exists(path)) return null;
        ClipRecord? record;
        try
        {
            using var stream = File.OpenRead(path);
            record = JsonSerializer.Deserialize<ClipRecord>(stream, Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not a clip record ({e.Message})", e);
        }
        if (record is null) throw new InvalidDataException($"{path}: empty clip record");
        if (record.Version != CurrentVersion) throw new InvalidDataException($"{path}: clip record version {record.Version}, this game reads {CurrentVersion}");
        for (int k = 1; k < record.Frames.Count; k++)
            if (!(record.Frames[k] >= record.Frames[k - 1])) throw new InvalidDataException($"{path}: frame {k} comes before frame {k - 1}");
        return record;
    }
}
