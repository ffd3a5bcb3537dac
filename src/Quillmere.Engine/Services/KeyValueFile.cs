using System.Text.Json;

namespace Quillmere.Engine;

/// <summary>
/// Persistent integer settings in one JSON file. Every set is written through at once by writing a temporary
/// file, flushing it to disk and renaming it over the old one, so a crash leaves either the old or the new file.
/// A missing file reads as no keys; an unreadable one is moved aside, logged, and reads as no keys.
/// </summary>
public sealed class KeyValueFile
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    public KeyValueFile(string folder, EngineLog log)
    {
        this.log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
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
        values[key] = value;
        Save();
    }

    /// <summary>Removes the key and writes the file through.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds null instead of an object");
            foreach (var (k, v) in parsed) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            var aside = SafeFile.MoveAside(FilePath);
            log.Error($"Settings file {FilePath} is unreadable ({reason}); moved it to {aside} and started with no stored values.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting with no stored values.");
        }
    }

    private void Save()
    {
        try
        {
            SafeFile.Replace(FilePath, stream => JsonSerializer.Serialize(stream, values, SettingsJson.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the settings file {FilePath}: {e.Message}; the value is kept for this session only.");
        }
    }

    private static class SettingsJson
    {
        public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    }
}
