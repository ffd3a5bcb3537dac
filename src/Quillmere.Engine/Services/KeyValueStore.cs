namespace Quillmere.Engine;

/// <summary>Static access to the current engine's persistent integer store (<see cref="KeyValueFile"/>).</summary>
public static class KeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when absent.</summary>
    public static int GetInt(string key, int defaultValue = 0) => EngineContext.Current.Settings.GetInt(key, defaultValue);

    /// <summary>Stores the value, written through to disk.</summary>
    public static void SetInt(string key, int value) => EngineContext.Current.Settings.SetInt(key, value);

    /// <summary>Whether the key is stored.</summary>
    public static bool HasKey(string key) => EngineContext.Current.Settings.HasKey(key);

    /// <summary>Removes the key.</summary>
    public static void DeleteKey(string key) => EngineContext.Current.Settings.DeleteKey(key);
}
