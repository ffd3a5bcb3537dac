/*
 * Guards against state that a game scene could leave behind for face parts created later or
 * rebuilt in place. The constructor builds the game scene on the demo face and runs a few frames,
 * so both tests start with a live pipeline. One then compares a tracker's failure message at
 * several moments, the other replaces the pipeline and checks that the old one is released.
 */
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.Engine;
using Quillmere.Face;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;
using Quillmere.FaceInput;
using Quillmere.Scenes;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.FaceInput;

/// <summary>What the game scene leaves behind for face parts built after it.</summary>
public sealed class FacePartsAfterASceneTests : EngineFixture
{
    public FacePartsAfterASceneTests()
    {
        QuillmereARScene.Build(SceneManager.ActiveScene, new GameSceneSetup { Camera = new CameraStartup { Choice = new CameraChoice.Demo() } });
        Frames(5);
    }

    [Fact]
    public void ATrackerBuiltAfterTheGameSceneRanFailsOnABadModelAsItDoesBefore()
    {
        // The message of a tracker built where no scene ever ran.
        var expected = Assert.Throws<ModelFormatException>(() => new FaceTracker(null, new SilentLog())).Message;
        Frames(25);

        // Without a log of its own the tracker has to cope with whatever logging the scene set up,
        // and after the engine is disposed with that being gone. The same message must surface in
        // both states.
        Assert.Equal(expected, Assert.Throws<ModelFormatException>(() => new FaceTracker(null)).Message);
        Engine.Dispose();
        Assert.Equal(expected, Assert.Throws<ModelFormatException>(() => new FaceTracker(null)).Message);
    }

    [Fact]
    public void RebuildingTheModelsReleasesTheOnesBuiltBefore()
    {
        var ar = SceneObject.FindObjectOfType<QuillmereAR>()!;
        var first = ar.Pipeline!;

        // Running again while a pipeline exists replaces it. The old one is kept in a local so its
        // native matrices can be checked as released.
        ar.Run();

        Assert.NotSame(first, ar.Pipeline);
        Assert.True(first.Tracker.ShapeModel.V.IsDisposed);
        Assert.False(first.CanDetect);
        // Tracking must come back on the new pipeline, which shows that nothing still holds the
        // released models.
        Frames(30);
        Assert.NotEmpty(ar.FaceTracker!.getPoints());
    }

    /// <summary>
    /// Passing this log gives the expected message without going through the engine's logging.
    /// </summary>
    private sealed class SilentLog : IFaceLog
    {
        public void Info(string line) { }

        public void Error(string line) { }
    }
}
