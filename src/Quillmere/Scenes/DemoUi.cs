using System.Numerics;
using Quillmere.Actions;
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

    /// <summary>The game's canvas: a 960 x 720 layout fitted whole into the window.</summary>
    public static SceneObject Canvas() => UiKit.Canvas();

    /// <summary>The scene's title and a line saying what it shows, in the top-left corner.</summary>
    public static void Heading(SceneObject canvas, string title, string explanation, float width = 900f)
    {
        Label(canvas, "Heading", title, 34, TopLeft, new Vector2(24f, -20f), new Vector2(width, 44f), TextAnchor.UpperLeft, bold: true);
        Label(canvas, "Explanation", explanation, 20, TopLeft, new Vector2(24f, -68f), new Vector2(width, 260f), TextAnchor.UpperLeft,
            colour: Palette.WingCream);
    }

    /// <summary>
    /// The "Back to menu" button in the bottom-left corner, and the scene's keys: Esc goes back too, Enter presses
    /// the focused button (else this one when <paramref name="enterGoesBack"/>), Tab and the arrows move the focus
    /// (or scroll <paramref name="scrollView"/>), F11 switches the full screen.
    /// </summary>
    public static Button BackButton(SceneObject canvas, Action onClick, bool enterGoesBack = true, ScrollView? scrollView = null)
    {
        var button = Button(canvas, BackButtonName, "Back to menu", 24, Palette.Muted, Palette.MutedDark, BottomLeft,
            new Vector2(24f, 24f), new Vector2(220f, 60f));
        button.OnClick += onClick;
        canvas.AddComponent(new MenuActions { back = button.Press, mainButton = enterGoesBack ? () => button : null, scrollView = scrollView });
        return button;
    }
}
