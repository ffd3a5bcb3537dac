using Quillmere.Cameras;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Gestures;
using Quillmere.FaceInput;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The face camera rig on the demo face in a headless engine at 60 frames per second, with the frame
/// source's producer kept at hand so that runs can compare what the tracker saw with what the face did.
/// </summary>
internal sealed class FaceDemoRun : IDisposable
{
    private sealed class KeepingFactory(DemoFaceSchedule schedule, int seed, string? image, string? landmarks) : IFrameProducerFactory
    {
        public DemoFaceFrameProducer? Made { get; private set; }

        public IFrameProducer Create(FrameRequest request) =>
            Made = new DemoFaceFrameProducer(image ?? DataFiles.Find(DemoFacePortrait.ImageFileName) ?? DemoFacePortrait.ImageFileName,
                landmarks ?? DataFiles.Find(DemoFacePortrait.LandmarksFileName) ?? DemoFacePortrait.LandmarksFileName, schedule, request, seed);
    }

    private readonly KeepingFactory factory;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));

    public FaceDemoRun(DemoFaceSchedule schedule, bool autoResetMode = false, bool? robust = null, int seed = 1,
        string? image = null, string? landmarks = null, TriggerMode mode = TriggerMode.Game)
    {
        Directory.CreateDirectory(dataDir);
        Engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = seed, LogToConsole = false, LogToFile = false, ScreenWidth = 1280, ScreenHeight = 720 });
        Engine.Log.Written += (level, message) =>
        {
            if (level == LogLevel.Error) Errors.Add(message);
        };
        var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        mainCamera.AddComponent(new Camera { Orthographic = true });
        var rig = FaceCameraRig.Build(autoResetMode: autoResetMode, mode: mode);
        Pipeline = rig.AR;
        Trigger = rig.Control;
        if (robust is { } fit) Pipeline.robustFit = fit;
        factory = new KeepingFactory(schedule, seed, image, landmarks);
        rig.Source.ProducerFactory = factory;
        Engine.Step();
    }

    public EngineContext Engine { get; }
    public QuillmereAR Pipeline { get; }
    public BrowControl Trigger { get; }
    public List<string> Errors { get; } = [];
    public DemoFaceFrameProducer? Demo => factory.Made;

    public void Dispose()
    {
        // The trigger's singleton slot outlives the engine; a destroyed instance frees it for the next run.
        SceneObject.Destroy(Pipeline.SceneObject);
        Engine.Step();
        Engine.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
