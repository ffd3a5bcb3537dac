using System.Text.Json;
using Quillmere.Files;

namespace Quillmere.Engine;

/// <summary>
/// Persistent integer settings in one JSON file. Every set is written through at once, whole (see
/// <see cref="SafeFile.Replace"/>), so a crash leaves either the old or the new file. Reads and writes take turns with other copies of the app through an advisory lock on the
/// folder, and a write first takes in what another copy stored meanwhile, so neither loses the other's keys.
/// A missing file reads as no keys. A file that cannot be read (not JSON, not a regular file, larger than
/// <see cref="MaxFileBytes"/>) is moved aside and logged; the keys whose values can still be read are kept (and
/// written back), the others fall back to their defaults.
/// </summary>
public sealed class KeyValueFile
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The lock file beside it, which copies of the app sharing the folder take in turn.</summary>
    public const string LockFileName = "settings.json.lock";

    /// <summary>The most a settings file may hold: a handful of keys take a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public KeyValueFile(string folder, EngineLog log)
    {
        this.log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        using var turn = FolderLock.Take(Folder, LockFileName);
        Load();
    }

    /// <summary>The folder holding the store.</summary>
    public string Folder { get; }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Whether the key is stored.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores the value and writes the file through.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(stored => stored[key] = value);
    }

    /// <summary>Removes the key and writes the file through.</summary>
    public void DeleteKey(string key)
    {
        if (values.ContainsKey(key)) Change(stored => stored.Remove(key));
    }

    private void Change(Action<Dictionary<string, int>> change)
    {
        using var turn = FolderLock.Take(Folder, LockFileName);
        turn.SayIfNotHeld(FilePath, log);
        // What another copy stored since we last looked is kept; our own change goes on top. A file spoilt meanwhile
        // is kept aside, as at the start, and replaced by what this copy holds.
        var current = ReadKeys(out var fault);
        if (fault is not null) MoveAside(fault, values.Count > 0);
        else if (current is not null)
        {
            values.Clear();
            foreach (var (k, v) in current) values[k] = v;
        }
        change(values);
        Save();
    }

    private void Load()
    {
        var readable = ReadKeys(out var fault);
        if (readable is not null)
            foreach (var (k, v) in readable) values[k] = v;
        if (fault is null) return;
        var aside = MoveAside(fault, readable is { Count: > 0 });
        // The keys that could be read stay stored: without the file they would reset at the next start.
        if (aside is not null && values.Count > 0) Save();
    }

    /// <summary>
    /// The keys of the file as it is now: all of them (fault null), the readable ones with the fault of the others,
    /// or none (null) when the file is missing or cannot be read as a dictionary at all.
    /// </summary>
    private Dictionary<string, int>? ReadKeys(out string? fault)
    {
        fault = null;
        string text;
        try
        {
            text = RegularFile.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                fault = $"it holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of a dictionary";
                return null;
            }
            var keys = new Dictionary<string, int>(StringComparer.Ordinal);
            var bad = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v)) keys[property.Name] = v;
                else bad.Add($"\"{property.Name}\": {Excerpt(property.Value.GetRawText())}");
            }
            if (bad.Count > 0) fault = $"not a whole number: {string.Join(", ", bad)}";
            return keys;
        }
        catch (JsonException e)
        {
            fault = e.Message;
            return null;
        }
    }

    private string? MoveAside(string fault, bool keptSome)
    {
        var kept = keptSome ? $"kept the other {values.Count} setting{(values.Count == 1 ? "" : "s")}" : "started with no stored values";
        try
        {
            var aside = SafeFile.MoveAside(FilePath);
            log.Error($"Settings file {FilePath} is unreadable ({fault}); moved it to {aside} and {kept}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {FilePath} is unreadable ({fault}) and could not be moved aside ({e.Message}); {kept}.");
            return null;
        }
    }

    private void Save()
    {
        try
        {
            if (!SafeFile.Replace(FilePath, stream => JsonSerializer.Serialize(stream, values, SettingsJson.Options)))
                log.Warning($"The settings folder {Folder} could not be synced to disk; a power cut may bring back the previous settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the settings file {FilePath}: {e.Message}; the value is kept for this session only.");
        }
    }

    private static string Excerpt(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static class SettingsJson
    {
        public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    }
}
