using System.Globalization;

namespace Quillmere.Tools.Training;

/// <summary>A set of slots written as "all", "none" or ranges such as "0-14,46,47".</summary>
public static class SlotList
{
    /// <summary>The slots named by the text, ascending, each below <paramref name="slotCount"/>.</summary>
    public static int[] Parse(string text, int slotCount)
    {
        if (text == "all") return Enumerable.Range(0, slotCount).ToArray();
        if (text == "none") return [];
        var slots = new SortedSet<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v < slotCount))
                throw new ArgumentException($"slots \"{text}\": expected all, none or ranges below {slotCount} such as 0-14,46,47");
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (last < first)
                throw new ArgumentException($"slots \"{text}\": the range {part} runs backwards");
            for (int s = first; s <= last; s++) slots.Add(s);
        }
        return [.. slots];
    }
}
