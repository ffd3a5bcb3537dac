using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Tests.Support;

/// <summary>
/// A fresh headless engine with its settings in a temporary folder, an empty bus, empty singleton
/// slots and a simulated advert service on a clock the test moves.
/// </summary>
[Collection(ProcessGlobals.Name)]
public abstract class EngineFixture : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-tests-" + Guid.NewGuid().ToString("N"));

    protected EngineFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
        Adverts = new SimulatedAdvertPlugin(() => AdvertClock) { LoadDelaySeconds = 1.0 };
        AdvertPlugin.Instance = Adverts;
        Engine = EngineContext.CreateHeadless(new EngineOptions
        {
            DataDir = dataDir,
            Platform = platform,
            Seed = 1,
            LogToConsole = false,
        });
        Engine.Log.Written += (level, line) => LogLines.Add($"{level}: {line}");
    }

    /// <summary>Every log line written so far, prefixed by its level.</summary>
    protected List<string> LogLines { get; } = new();

    protected EngineContext Engine { get; }

    protected SimulatedAdvertPlugin Adverts { get; }

    /// <summary>Seconds on the advert service's clock.</summary>
    protected double AdvertClock { get; set; }

    protected string DataDir => dataDir;

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Frames(int count) => Engine.RunFrames(count);

    public virtual void Dispose()
    {
        Engine.Dispose();
        EventCenter.ClearForTests();
        SingletonSlots.ClearForTests();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
