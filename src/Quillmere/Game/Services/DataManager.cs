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

    /// <summary>Most lives a player keeps: far more than adverts give in practice, and few enough to show.</summary>
    public const int MaxHp = 999;

    /// <summary>
    /// The number of lives, 0 … <see cref="MaxHp"/>; 0 on a fresh installation. A stored value outside that range
    /// (an edited or damaged file) reads as the nearest bound, and a write is kept within it.
    /// </summary>
    public int Hp
    {
        get => Math.Clamp(KeyValueStore.GetInt("HP", 0), 0, MaxHp);
        set => KeyValueStore.SetInt("HP", Math.Clamp(value, 0, MaxHp));
    }
}
