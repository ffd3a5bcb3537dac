namespace Quillmere.Engine;

/// <summary>
/// One running engine: clock, input, scenes, physics, rendering, audio and services. The static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="Log"/>, ...) read the current one.
/// Tests make a fresh headless context per test and dispose it.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? current;
    private readonly Dictionary<string, bool> grantedPermissions = [];
    private KeyValueFile? settings;

    private EngineContext(EngineOptions options, IRenderBackend renderer, IAudioBackend audio, IInputBackend inputBackend, bool isBatchMode)
    {
        Options = options;
        var (folder, notice) = DataDirectory.Resolve(options.DataDir, options.AppName.ToLowerInvariant(), options.DataDirVariable,
            Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        DataDir = folder;
        Log = new EngineLog(options.LogToConsole, options.LogToFile ? Path.Combine(DataDir, options.LogFileName) : null, options.ConsoleLogLevel);
        if (notice is not null) Log.Warning(notice);
        Clock = new FrameClock();
        Input = new InputState();
        Random = new SeededRandom(options.Seed);
        Application = new ApplicationState(options.Platform ?? ApplicationState.DetectPlatform(), options.Version, renderer.Name, isBatchMode);
        Renderer = renderer;
        Audio = audio;
        InputBackend = inputBackend;
        Registry = new ComponentRegistry();
        Scheduler = new Scheduler(Clock, Log);
        Scenes = new SceneDirector();
        Physics = new PhysicsWorld2D();
        Rendering = new RenderSystem();
        Loop = new EngineLoop(this);
    }

    /// <summary>The current engine; fails clearly when none was created.</summary>
    public static EngineContext Current => current ?? throw new InvalidOperationException("No engine is running: create an EngineContext first (EngineContext.CreateHeadless in tests).");

    /// <summary>True while an engine is current.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Creates the current engine with no window and no sound.</summary>
    public static EngineContext CreateHeadless(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        var renderer = new NullRenderBackend(options.ScreenWidth, options.ScreenHeight);
        return Create(options, renderer, new NullAudioBackend(), renderer, isBatchMode: true);
    }

    /// <summary>
    /// Creates the current engine over the given backends; <paramref name="isBatchMode"/> when its frames are stepped
    /// by the caller rather than paced by a window on the wall clock.
    /// </summary>
    public static EngineContext Create(EngineOptions options, IRenderBackend renderer, IAudioBackend audio, IInputBackend input, bool isBatchMode)
    {
        current?.Dispose();
        var context = new EngineContext(options, renderer, audio, input, isBatchMode);
        current = context;
        return context;
    }

    /// <summary>The options this engine was made with.</summary>
    public EngineOptions Options { get; }

    /// <summary>The folder of settings and logs.</summary>
    public string DataDir { get; }

    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }

    /// <summary>Frame timing.</summary>
    public FrameClock Clock { get; }

    /// <summary>This frame's input and the queue for the next.</summary>
    public InputState Input { get; }

    /// <summary>The random source.</summary>
    public SeededRandom Random { get; }

    /// <summary>App facts.</summary>
    public ApplicationState Application { get; }

    /// <summary>The drawing backend.</summary>
    public IRenderBackend Renderer { get; }

    /// <summary>The sound backend.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The input backend.</summary>
    public IInputBackend InputBackend { get; }

    /// <summary>Scenes and the build list.</summary>
    public SceneDirector Scenes { get; }

    /// <summary>Delayed calls, coroutines, tweens.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The 2D physics world.</summary>
    public PhysicsWorld2D Physics { get; }

    /// <summary>Cameras, renderers and canvases.</summary>
    public RenderSystem Rendering { get; }

    /// <summary>The frame loop.</summary>
    public EngineLoop Loop { get; }

    /// <summary>Exceptions that ended a callback, a scene's building or a tween's completion: faults of the app itself.</summary>
    public int FaultCount { get; private set; }

    /// <summary>The first of those faults, in one line (where, the exception's type and message), or null.</summary>
    public string? FirstFault { get; private set; }

    /// <summary>Counts a fault of the app's own code; the log has the line with its stack trace.</summary>
    public void RecordFault(string where, Exception e)
    {
        FaultCount++;
        FirstFault ??= $"{where}: {e.GetType().Name}: {e.Message}";
    }

    /// <summary>Fields for the summary line of a headless run.</summary>
    public RunSummary Summary { get; } = new();

    /// <summary>The persistent integer store, opened on first use.</summary>
    public KeyValueFile Settings => settings ??= new KeyValueFile(DataDir, Log);

    /// <summary>The screen's sleep setting.</summary>
    public int SleepTimeoutSetting { get; set; } = Engine.SleepTimeout.SystemSetting;

    internal ComponentRegistry Registry { get; }

    /// <summary>Number of live components.</summary>
    public int ComponentCount => Registry.Count;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime = 1f / 60f) => Loop.RunFrame(deltaTime);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame(deltaTime);
    }

    /// <summary>
    /// Ends the session: destroys every object with its disable and destroy hooks, so that what they hold (an open
    /// recording, a file being written) is closed before the engine goes. The engine can be disposed after it.
    /// </summary>
    public void EndSession() => Scenes.DestroyAll(Registry);

    internal bool IsPermissionGranted(string permission)
    {
        if (!IsMobile) return true;
        return grantedPermissions.TryGetValue(permission, out var granted) && granted;
    }

    internal PermissionRequest RequestPermission(string permission)
    {
        var granted = !IsMobile || Options.GrantPermissions;
        grantedPermissions[permission] = granted;
        return new PermissionRequest(permission, Clock.FrameCount + 1, granted);
    }

    private bool IsMobile => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <inheritdoc />
    public void Dispose()
    {
        Physics.Dispose();
        Audio.Dispose();
        Log.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}
