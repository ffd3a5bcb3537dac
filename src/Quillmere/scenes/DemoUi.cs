using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>The parts the demonstration scenes share: their camera, their canvas, a heading and a back button.</summary>
public static class DemoUi
{
    /// <summary>The back button's object name in every demonstration scene.</summary>
    public const string BackButtonName = "BackBtn";

    /// <summary>An orthographic main camera over a dark background.</summary>
    public static Camera MainCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        return cameraObject.AddComponent(new Camera { Orthographic = true, BackgroundColor = Palette.Ink.ToColor() });
    }

    /// <summary>A canvas of 1280 x 720 reference pixels that scales with the window's height.</summary>
    public static SceneObject Canvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new RectTransform { Stretch = true });
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 1f });
        return canvas;
    }

    /// <summary>The scene's title and a line saying what it shows, in the top-left corner.</summary>
    public static void Heading(SceneObject canvas, string title, string explanation, float width = 1000f)
    {
        Label(canvas, "Heading", title, 34, TopLeft, new Vector2(24f, -20f), new Vector2(width, 44f), TextAnchor.UpperLeft, bold: true);
        Label(canvas, "Explanation", explanation, 20, TopLeft, new Vector2(24f, -68f), new Vector2(width, 260f), TextAnchor.UpperLeft,
            colour: Palette.WingCream);
    }

    /// <summary>The "Back to menu" button in the bottom-left corner.</summary>
    public static Button BackButton(SceneObject canvas, Action onClick)
    {
        var button = Button(canvas, BackButtonName, "Back to menu", 24, Palette.Muted, Palette.MutedDark, BottomLeft,
            new Vector2(24f, 24f), new Vector2(220f, 60f));
        button.OnClick += onClick;
        return button;
    }
}
