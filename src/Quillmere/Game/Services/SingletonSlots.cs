namespace Quillmere.Game.Services;

/// <summary>Knows every singleton slot, so tests can start each case from empty slots.</summary>
internal static class SingletonSlots
{
    private static readonly List<Action> clearers = new();

    /// <summary>Records how to empty one slot.</summary>
    public static void Register(Action clear)
    {
        lock (clearers) clearers.Add(clear);
    }

    /// <summary>Empties every slot; only for tests, whose engines are thrown away between cases.</summary>
    public static void ClearForTests()
    {
        lock (clearers) clearers.ForEach(clear => clear());
    }
}
