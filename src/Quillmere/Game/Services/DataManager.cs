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
        get => IsOn("SoundOn", byDefault: true);
        set => Store("SoundOn", value);
    }

    /// <summary>The shake switch; on unless "ShakeOn" holds something other than 1.</summary>
    public bool ShakeOn
    {
        get => IsOn("ShakeOn", byDefault: true);
        set => Store("ShakeOn", value);
    }

    /// <summary>The rising pace: the pipes a little faster and closer every ten points; off unless "RisingPace" holds 1.</summary>
    public bool RisingPace
    {
        get => IsOn("RisingPace", byDefault: false);
        set => Store("RisingPace", value);
    }

    /// <summary>The best score on the start card and in a corner in flight; off unless "ShowBest" holds 1.</summary>
    public bool ShowBest
    {
        get => IsOn("ShowBest", byDefault: false);
        set => Store("ShowBest", value);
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

    // A switch is on when its key holds 1 (a missing key holds its default).
    private static bool IsOn(string key, bool byDefault) => KeyValueStore.GetInt(key, byDefault ? 1 : 0) == 1;

    private static void Store(string key, bool on) => KeyValueStore.SetInt(key, on ? 1 : 0);
}
