/*
 * Opens a tracker scene at a given window size, projects the picture's corners to screen pixels
 * and compares that rectangle with the window and with each visible UI element. The size is set on
 * the null renderer before the scene is opened, so the layout is made for it from the first frame.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Scenes;

namespace Quillmere.Tests.Demos;

/// <summary>The tracker scenes in windows of three sizes: no text or button stands on the picture.</summary>
public sealed class DemoLayoutTests : DemoSceneFixture
{
    [Theory]
    [InlineData(StillImageDemoScene.Name, 800, 600)]
    [InlineData(StillImageDemoScene.Name, 1280, 720)]
    [InlineData(StillImageDemoScene.Name, 1920, 1080)]
    [InlineData(LiveCameraDemoScene.Name, 800, 600)]
    [InlineData(LiveCameraDemoScene.Name, 1280, 720)]
    [InlineData(LiveCameraDemoScene.Name, 1920, 1080)]
    public void NoTextOrButtonStandsOnThePicture_AndThePictureIsWholeInTheWindow(string scene, int width, int height)
    {
        var backend = (NullRenderBackend)Engine.Renderer;
        (backend.ScreenWidth, backend.ScreenHeight) = (width, height);
        Open(scene);
        Frames(10);

        var picture = SceneObject.Find(scene)!.Transform;
        var camera = Camera.Main!;
        // Screen rows run down from the top.
        var a = camera.WorldToScreenPoint(new Vector3(-picture.LocalScale.X / 2f, picture.LocalScale.Y / 2f, 0f));
        var b = camera.WorldToScreenPoint(new Vector3(picture.LocalScale.X / 2f, -picture.LocalScale.Y / 2f, 0f));
        // WorldToScreenPoint counts Y up from the bottom while ScreenRect counts down, so the top
        // is flipped: in a 600-high window a corner at 550 gives a top of 50.
        var shown = new ScreenRect(a.X, height - a.Y, b.X - a.X, a.Y - b.Y);
        // Guards against passing with a picture shrunk to almost nothing.
        Assert.True(shown.Width > width / 3f, $"the picture is shown at {shown}");
        Assert.True(shown.X >= -0.5f && shown.Y >= -0.5f && shown.Right <= width + 0.5f && shown.Bottom <= height + 0.5f, $"the picture at {shown} leaves the window");

        foreach (var element in SceneObject.FindObjectsOfType<UIElement>())
        {
            // Hidden elements and empty texts draw nothing, and the scene fade is left out by
            // name.
            if (!element.SceneObject.ActiveInHierarchy || element is Text { Value.Length: 0 } || element.SceneObject.Name == "SceneFade") continue;
            var rect = element.GetComponent<RectTransform>()!.ScreenRect;
            var overlap = rect.Intersect(shown);
            // Rectangles overlap only if they do so in both directions, so less than a pixel in
            // either one is allowed for rounding.
            Assert.True(overlap.Width < 1f || overlap.Height < 1f, $"{element.SceneObject.Name} at {rect} stands on the picture at {shown}");
        }
    }
}
