/*
 * Gives a test an engine it can own directly instead of inheriting a fixture. The constructor
 * creates the folder, then the context, then starts collecting log lines; Dispose undoes this in
 * reverse.
 */
using Quillmere.Engine;

namespace Quillmere.Tests.Support;

/// <summary>A fresh headless engine over a temporary data folder, with its log lines kept; gone after the test.</summary>
internal sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quillmere-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Context = EngineContext.CreateHeadless(new EngineOptions { DataDir = DataDir, Seed = 1, LogToConsole = false, LogToFile = false });
        // Subscribed only once the context exists, so lines logged during its creation are not in
        // Lines.
        Context.Log.Written += (level, message) => Lines.Add((level, message));
    }

    public EngineContext Context { get; }
    public string DataDir { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = [];
    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows errors logged later.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
