/*
 * Renders one frame into a recording backend and compares the whole list of draw calls, so order,
 * position and count are all checked together. The scene is built in an order that differs from
 * the expected drawing order, which means creation order alone cannot satisfy the test. Sprites, a
 * mesh and a canvas text cover the successive stages of the frame.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly RecordingBackend backend = new();
    private readonly EngineContext engine;

    public DrawOrderTests()
    {
        // A fresh GUID gives each instance its own data folder.
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-draw-" + Guid.NewGuid().ToString("N"));
        engine = EngineContext.Create(new EngineOptions { DataDir = dir, LogToConsole = false, LogToFile = false }, backend, new NullAudioBackend(), backend, isBatchMode: true);
    }

    public void Dispose() => engine.Dispose();

    private static SceneObject Sprite(string name, Vector3 at, int order = 0, float angle = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, 0, angle);
        o.AddComponent<SpriteRenderer>().SortingOrder = order;
        return o;
    }

    [Fact]
    public void CamerasDrawByDepth_SpritesBySortingOrderThenFarToNear_MeshesOnTheOverlay_UiLast()
    {
        // Created first but given depth 1, so its 3D pass must still come after the main camera's
        // sprites.
        var overlay = new SceneObject("overlay").AddComponent<Camera>();
        overlay.Orthographic = false;
        overlay.FieldOfView = 40;
        overlay.Depth = 1;
        var main = new SceneObject("main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 0, -10);

        Sprite("front", new Vector3(1, 0, -1));
        Sprite("back", new Vector3(2, 0, 5));
        // The farthest sprite of all, yet drawn last among them, because sorting order outranks
        // distance.
        Sprite("top", new Vector3(3, 0, 9), order: 2);
        Sprite("turned", new Vector3(-1, 1, 0), order: 1, angle: 90);
        var axes = new SceneObject("axes");
        axes.Transform.Position = new Vector3(0, 0, 10);
        axes.AddComponent<MeshRenderer>().Mesh = Mesh.Axes();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("label", canvas);
        label.AddComponent<Text>().Value = "score";

        engine.Step();

        // World units map to 72 pixels around the centre 640,360 with Y pointing down: "turned" at
        // (−1, 1) lands at 640 − 72 = 568 and 360 − 72 = 288.
        Assert.Equal(
        [
            "begin",
            "quad 784,360 72x72 rot=0 plain", // back (z 5) before front (z -1)
            "quad 712,360 72x72 rot=0 plain",
            "quad 568,288 72x72 rot=-90 plain", // counter-clockwise in the world is clockwise on screen
            "quad 856,360 72x72 rot=0 plain",
            "3d fov=40",
            "line 1,0,10", "line 0,1,10", "line 0,0,11",
            "end3d",
            "text score",
            "end",
        ], backend.Calls);
    }
}
