namespace Quillmere.Face;

/// <summary>Writes every line to standard error with its level: the log of the tools and of parts built without one.</summary>
public sealed class StandardErrorLog : IFaceLog
{
    /// <summary>The one instance; it keeps no state.</summary>
    public static readonly StandardErrorLog Instance = new();

    private StandardErrorLog() { }

    /// <inheritdoc />
    public void Info(string line) => Console.Error.WriteLine($"[info] {line}");

    /// <inheritdoc />
    public void Error(string line) => Console.Error.WriteLine($"[error] {line}");
}
