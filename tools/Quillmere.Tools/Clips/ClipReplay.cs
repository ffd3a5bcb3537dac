using OpenCvSharp;
using Quillmere.Cameras.Choice;
using Quillmere.Cameras.Recording;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;
using Quillmere.FaceInput;

namespace Quillmere.Tools.Clips;

/// <summary>
/// Plays a recorded clip through the game's face road in a headless engine: the camera display with the face
/// pipeline and the eyebrow control, as the game builds them, with the trigger set as the clip was recorded.
/// </summary>
public static class ClipReplay
{
    /// <summary>The gestures fired, each on the clip's frame it fired on.</summary>
    public static List<ClipGesture> Run(string path, ClipRecord record)
    {
        var dataDir = Directory.CreateTempSubdirectory("quillmere-clip-").FullName;
        var gestures = new List<ClipGesture>();
        // OpenCV's threads as the game runs them: the cascade groups its boxes by the order its threads hand them in, so
        // another count finds faces a pixel or two apart, and the fits, and the frames the gestures fire on, drift from the live run's.
        int threads = Cv2.GetNumThreads();
        FaceThreads.ApplyToOpenCv();
        try
        {
            using var engine = EngineContext.CreateHeadless(new EngineOptions { DataDir = dataDir, Seed = 1, LogToConsole = false, LogToFile = false });
            var mainCamera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            mainCamera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            mainCamera.AddComponent(new Camera { Orthographic = true });
            var rig = FaceCameraRig.Build();
            var (source, control) = (rig.Source, rig.Control);
            source.ProducerFactory = new CameraProducerFactory(new CameraChoice.File(Path.GetFullPath(path)), new DemoFaceSettings(null, null, new DemoFace.DemoFaceSchedule()));
            control.Fired += () =>
            {
                var replayed = source.ReplayedClip!;
                gestures.Add(new ClipGesture(replayed.FrameIndex, record.Frames[replayed.FrameIndex]));
            };
            double duration = record.Frames[^1] - record.Frames[0];
            for (int frame = 0; frame < (duration + 2) * 60; frame++)
            {
                engine.Step(1f / 60f);
                if (source.ReplayedClip is { } clip && clip.FrameIndex == record.Frames.Count - 1) break;
            }
            engine.EndSession();
        }
        finally
        {
            Cv2.SetNumThreads(threads);
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        return gestures;
    }
}
