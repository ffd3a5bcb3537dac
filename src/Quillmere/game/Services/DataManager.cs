using Quillmere.Engine;

namespace Quillmere.Game.Services;

/// <summary>The three persisted values, read from and written to the key-value store without a cache.</summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>The sound switch; on unless "SoundOn" holds something other than 1.</summary>
    public bool SoundOn
    {
        get => KeyValueStore.GetInt("SoundOn", 1) == 1;
        set => KeyValueStore.SetInt("SoundOn", value ? 1 : 0);
    }

    /// <summary>The shake switch; on unless "ShakeOn" holds something other than 1.</summary>
    public bool ShakeOn
    {
        get => KeyValueStore.GetInt("ShakeOn", 1) == 1;
        set => KeyValueStore.SetInt("ShakeOn", value ? 1 : 0);
    }

    /// <summary>The number of lives, unbounded; 0 on a fresh installation.</summary>
    public int Hp
    {
        get => KeyValueStore.GetInt("HP", 0);
        set => KeyValueStore.SetInt("HP", value);
    }
}
