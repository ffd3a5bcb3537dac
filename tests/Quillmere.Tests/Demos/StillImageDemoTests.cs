/*
 * Runs the still-image scene headless, either through a hand-built scene around a chosen picture
 * or through the registered demo scene. The Demo helper puts a camera, a sprite and the component
 * together and advances one frame, after which a test reads the tracker, the shown texture and the
 * log. Missing-file cases change a file name before the component is added. The camera-size test
 * is pure arithmetic and needs no scene.
 */
using System.Numerics;
using Quillmere.DemoFace;
using Quillmere.Demos;
using Quillmere.Engine;
using Quillmere.Face.Landmarks;
using Quillmere.Scenes;
using Quillmere.Tests.Fixtures;
using Quillmere.Textures;

namespace Quillmere.Tests.Demos;

/// <summary>The still-image scene on the portrait and on a picture without faces.</summary>
public sealed class StillImageDemoTests : DemoSceneFixture
{
    // Soft diagonal stripes: texture enough for the detector to look at, no face anywhere.
    private static Texture2D Faceless(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // The green channel peaks at 63 * 4 = 252 and the other two stay below 255, so the byte
        // casts lose nothing.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 255 / width), (byte)((x + y) % 64 * 4), (byte)(y * 255 / height)));
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Configure runs before the component joins the scene object, so changed file names are in
    /// place by the time the first frame starts it. The sprite renderer is added earlier still,
    /// because the tests expect the demo to hand its texture to it.
    /// </summary>
    private StillImageDemo Demo(Texture2D picture, Action<StillImageDemo>? configure = null)
    {
        DemoUi.MainCamera();
        var display = new SceneObject("Picture");
        display.AddComponent<SpriteRenderer>();
        var demo = new StillImageDemo { imgTexture = picture };
        configure?.Invoke(demo);
        display.AddComponent(demo);
        Frames(1);
        return demo;
    }

    [Fact]
    public void APictureWithoutFacesAddsNoSetAndIsShownAsLoaded()
    {
        var picture = Faceless(320, 240);
        var demo = Demo(picture);

        Assert.Empty(demo.FaceTracker!.getPoints());
        // Byte equality shows that nothing was drawn on the picture when no face was found.
        Assert.Equal(picture.PixelData.ToArray(), demo.DisplayTexture!.PixelData.ToArray());
        Assert.Same(demo.DisplayTexture, demo.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Equal(new Vector3(320, 240, 1), demo.Transform.LocalScale);
        Assert.Contains(LogLines, l => l.Contains("faces "));
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePortraitsFaceIsTrackedAndItsPointsAreDrawnOnThePicture()
    {
        Open(StillImageDemoScene.Name);
        var demo = SceneObject.FindObjectOfType<StillImageDemo>()!;
        var labels = LandmarkLayout.FromLabels(PtsFile.Read(RepositoryData.Path(DemoFacePortrait.LandmarksFileName)));

        // Exactly one point set is expected, in the same point order as the labels, because Zip
        // pairs them by index.
        var set = Assert.Single(demo.FaceTracker!.getPoints());
        var meanError = set.Zip(labels, (p, q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y))).Average();
        Assert.True(meanError < 6, $"mean distance to the labels {meanError:F2} px");
        // A drawn point shows red where the tracker put it (the texture's rows run bottom-up).
        var tip = set[LandmarkLayout.NoseTip];
        // Landmark y counts from the top while texture rows count from the bottom, so y = 0 lands
        // in row Height - 1. Four bytes per pixel turn the pixel index into a byte offset.
        var shown = demo.DisplayTexture!;
        var i = (((shown.Height - 1 - (int)Math.Round(tip.Y)) * shown.Width) + (int)Math.Round(tip.X)) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, shown.PixelData.Slice(i, 4).ToArray());
    }

    /// <summary>
    /// The tighter side decides. At 720 × 1280 a 512-wide picture is limited by width, so the half
    /// height is 512 * 1280 / 720 / 2 = 455.111; at 1280 × 720 height limits it to 512 / 2 = 256.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 512, 512, 256f)]
    [InlineData(720, 1280, 512, 512, 455.1111f)]
    [InlineData(1000, 500, 500, 250, 125f)]
    public void TheCameraShowsTheWholePicture(int screenWidth, int screenHeight, int width, int height, float halfHeight)
    {
        Assert.Equal(halfHeight, StillImageDemo.OrthographicSize(screenWidth, screenHeight, width, height), 3);
    }

    [Fact]
    public void WithoutTheCascadeThePictureIsShownUntrackedAndTheFileIsNamed()
    {
        var picture = PictureFile.Load(RepositoryData.Path(DemoFacePortrait.ImageFileName));
        var demo = Demo(picture, d => d.cascadeFileName = "no_such_cascade.xml");

        Assert.Empty(demo.FaceTracker!.getPoints());
        Assert.Equal(picture.PixelData.ToArray(), demo.DisplayTexture!.PixelData.ToArray());
        // The inner Single also proves that the missing file is reported once, not again by a
        // later step.
        Assert.Contains("no_such_cascade.xml", Assert.Single(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutTheModelFileTheFaultIsLoggedAndTheBackButtonStillWorks()
    {
        var demo = Demo(Faceless(64, 64), d => d.modelFileName = "no_such_model.json");
        Frames(3);

        Assert.Null(demo.FaceTracker);
        Assert.Contains(LogLines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("tracker_model file is not loaded."));
        // The button is pressed with no tracker built, so leaving the scene must not depend on
        // one. The frames after it let the menu scene become active.
        demo.OnBackButton();
        Frames(2);
        Assert.Equal(QuillmereMenuScene.Name, SceneManager.ActiveScene.Name);
    }
}
