namespace Quillmere.Face.Tests.Tracker;

/// <summary>Records the lines a tracker part logs.</summary>
internal sealed class LogCapture : IFaceLog
{
    internal List<(string Level, string Line)> Lines { get; } = [];

    public void Info(string line) => Lines.Add(("info", line));

    public void Error(string line) => Lines.Add(("error", line));
}
