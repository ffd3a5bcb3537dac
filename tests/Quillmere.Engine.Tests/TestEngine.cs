/*
 * Gives each test its own headless engine, data folder and record of log lines. The constructor
 * makes the folder before the engine that uses it, and Dispose takes them down in reverse order.
 */
namespace Quillmere.Engine.Tests;

/// <summary>A fresh headless engine over a temporary data folder, gone after the test.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quillmere-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Context = EngineContext.CreateHeadless(new EngineOptions { DataDir = DataDir, Platform = platform, Seed = seed, LogToConsole = false });
        // Subscribed after creation, so lines logged while the engine starts are not in Lines.
        Context.Log.Written += (level, message) => Lines.Add((level, message));
    }

    public EngineContext Context { get; }
    public string DataDir { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew on each use, so it includes errors logged since the last look.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Context.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind without failing
        // the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
