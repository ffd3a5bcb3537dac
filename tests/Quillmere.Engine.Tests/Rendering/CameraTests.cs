/*
 * Checks how a camera maps between world and screen, and how sprites learn that they have left its
 * view. The expected values assume a 1280 by 720 screen with screen Y growing upwards. The
 * visibility test moves one sprite across the view's edge, stepping a frame after each move
 * because visibility is worked out during the frame.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static Camera MakeCamera(bool orthographic, Vector3 at)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// An orthographic size of 5 is half the view height, so one unit is 720 / 10 = 72 pixels. The
    /// point (2, 1) lands at 640 + 144 = 784 and 360 + 72 = 432; 8.888889 is 5 * 16 / 9, the right
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(8.888889f, 5f, 1280f, 720f)]
    [InlineData(-8.888889f, -5f, 0f, 0f)]
    [InlineData(2f, 1f, 784f, 432f)]
    public void OrthographicWorldToScreenOfKnownPoints(float x, float y, float px, float py)
    {
        var camera = MakeCamera(orthographic: true, new Vector3(0, 0, -10));
        camera.OrthographicSize = 5;
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(px, screen.X, 2);
        Assert.Equal(py, screen.Y, 2);
        // Z carries the distance in front of the camera: from -10 to 0 is 10.
        Assert.Equal(10f, screen.Z, 4);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void PerspectiveWorldToScreenFollowsTheFieldOfView()
    {
        var camera = MakeCamera(orthographic: false, Vector3.Zero);
        camera.FieldOfView = 90;
        // At depth 10, a 90 degree vertical view reaches 10 units up.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(640f, top.X, 2);
        Assert.Equal(720f, top.Y, 2);
        // The Z of 4 is a depth, without which a screen point would stand for a whole ray.
        var back = camera.ScreenToWorldPoint(new Vector3(320, 180, 4));
        var again = camera.WorldToScreenPoint(back);
        Assert.Equal(320f, again.X, 2);
        Assert.Equal(180f, again.Y, 2);
    }

    [Fact]
    public void LeavingTheViewOfEveryCameraRaisesOneInvisibleHook()
    {
        MakeCamera(orthographic: true, new Vector3(0, 0, -10));
        var pipe = new SceneObject("pipe");
        pipe.Transform.Position = new Vector3(12, 0, 0);
        pipe.AddComponent<SpriteRenderer>();
        var probe = pipe.AddComponent<InvisibleProbe>();

        engine.Context.Step();
        Assert.False(pipe.GetComponent<SpriteRenderer>()!.IsVisible);
        pipe.Transform.Position = new Vector3(0, 0, 0);
        engine.Context.Step();
        Assert.True(pipe.GetComponent<SpriteRenderer>()!.IsVisible);
        // The sprite began outside the view, and starting invisible does not count as becoming
        // invisible.
        Assert.Equal(0, probe.Count);

        pipe.Transform.Position = new Vector3(-9.2f, 0, 0); // still overlapping the left edge
        engine.Context.Step();
        Assert.Equal(0, probe.Count);
        // The sprite is one unit wide and the view's left edge is at -8.889. At -9.2 its right
        // edge is -8.7, still inside; at -9.5 it is -9.0, outside.
        pipe.Transform.Position = new Vector3(-9.5f, 0, 0);
        engine.Context.RunFrames(3);
        Assert.Equal(1, probe.Count);
    }

    private sealed class InvisibleProbe : Component
    {
        public int Count;
        protected override void OnBecameInvisible() => Count++;
    }
}
