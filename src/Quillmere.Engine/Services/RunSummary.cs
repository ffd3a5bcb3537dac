namespace Quillmere.Engine;

/// <summary>
/// Named fields that the product adds to the one-line summary a headless run prints at its end
/// (for example scene=, state=, score=, jumps=). Values are read when the line is written.
/// </summary>
public sealed class RunSummary
{
    private readonly List<(string Key, Func<string> Value)> fields = [];

    /// <summary>Adds or replaces a field.</summary>
    public void Set(string key, Func<string> value)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Any(char.IsWhiteSpace) || key.Contains('='))
            throw new ArgumentException($"A summary key is one word without '=': '{key}'.", nameof(key));
        var i = fields.FindIndex(f => f.Key == key);
        if (i >= 0) fields[i] = (key, value);
        else fields.Add((key, value));
    }

    /// <summary>The fields as "key=value" words, in the order they were first set; a failing field shows its error type.</summary>
    public IEnumerable<string> Render()
    {
        foreach (var (key, value) in fields)
        {
            string text;
            try
            {
                text = value().Replace(' ', '_');
            }
            catch (Exception e)
            {
                text = "error:" + e.GetType().Name;
            }
            yield return $"{key}={text}";
        }
    }
}
