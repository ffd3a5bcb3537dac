/*
 * Opens the licence scene and checks that the required names are in its text and that the list
 * moves with the mouse wheel. The failure sentences are tested without the scene, by calling
 * NoticeText directly with a path that cannot work.
 */
using Quillmere.Engine;
using Quillmere.Scenes;
using Quillmere.Tests.Demos;

namespace Quillmere.Tests.Screens;

/// <summary>The licence screen: the notice file's text in a list that scrolls, and a clear sentence when the file is gone.</summary>
public sealed class ShowLicenseTests : DemoSceneFixture
{
    [Fact]
    public void TheScreenShowsOurLicenceAndEveryNoticeInAScrollingList()
    {
        Open(ShowLicenseScene.Name);
        var text = SceneObject.Find("Notice")!.GetComponent<Text>()!.Value;

        foreach (var part in new[] { "MIT", "Copyright (c) 2026 the Quillmere developers", "OpenCV", "Intel License Agreement", "OpenCvSharp",
                     "raylib", "Raylib-cs", "zlib", "Aether.Physics2D", "Ms-PL", "DejaVu", "Photo: NASA (Eileen Collins), via scikit-image",
                     "public domain", "non-commercial research use only", "Apache License" })
            Assert.Contains(part, text);
        var scroll = SceneObject.FindObjectOfType<ScrollView>()!;
        Assert.True(scroll.Overflow > 0, "the text is taller than its view, so the list must scroll");
        Engine.Input.QueueMousePosition(new System.Numerics.Vector2(640, 360));
        Engine.Input.QueueScroll(-3);
        Frames(1);
        // 1 is the top, so the wheel must have moved the list down, but not past half of it.
        Assert.InRange(scroll.VerticalPosition, 0.5f, 0.999f);
    }

    [Fact]
    public void AMissingOrUnreadableNoticeFileIsSaidOnScreenAndLogged()
    {
        Assert.Contains("is missing", ShowLicenseScene.NoticeText(null));
        // DataDir is a folder, so it exists but cannot be read as a file, unlike the null above.
        // Each call logs one error, hence 2.
        Assert.Contains("could not be read", ShowLicenseScene.NoticeText(DataDir));
        Assert.Equal(2, LogLines.Count(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("licence notices")));
    }
}
