using System.Numerics;
using Quillmere.Engine.Tests.Fixtures;

namespace Quillmere.Engine.Tests.Scenes;

/// <summary>The scene that exercises every part of the engine, run headless.</summary>
public sealed class EngineTestSceneTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheBodyFallsOntoTheGroundWhileTheSpinnersTurnAndNothingFails()
    {
        SceneManager.AddToBuild(EngineTestScene.Name, EngineTestScene.Build);
        SceneManager.LoadScene(EngineTestScene.Name);
        engine.Context.RunFrames(180);

        var body = SceneObject.Find("Player")!;
        var ground = SceneObject.Find("Ground")!;
        // Resting on the ground's top face (ground centre -4.5, half height 0.5; body half height 0.35).
        Assert.InRange(body.Transform.Position.Y, -4.0f + 0.3f, -4.0f + 0.4f);
        Assert.Equal(0, ground.Transform.Position.X);
        Assert.NotEqual(Quaternion.Identity, SceneObject.Find("Overlay Root")!.Transform.Rotation);
        Assert.Empty(engine.Errors);
    }
}
