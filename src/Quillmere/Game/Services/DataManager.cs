using Quillmere.Engine;

namespace Quillmere.Game.Services;

/// <summary>
/// The persisted values, read from and written to the key-value store without a cache: the three of the game's
/// design, and two switches beyond it that start off (a rising pace, the best score in sight).
/// </summary>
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

    /// <summary>The rising pace: the pipes a little faster and closer every ten points; off unless "RisingPace" holds 1.</summary>
    public bool RisingPace
    {
        get => KeyValueStore.GetInt("RisingPace", 0) == 1;
        set => KeyValueStore.SetInt("RisingPace", value ? 1 : 0);
    }

    /// <summary>The best score on the start card and in a corner in flight; off unless "ShowBest" holds 1.</summary>
    public bool ShowBest
    {
        get => KeyValueStore.GetInt("ShowBest", 0) == 1;
        set => KeyValueStore.SetInt("ShowBest", value ? 1 : 0);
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
