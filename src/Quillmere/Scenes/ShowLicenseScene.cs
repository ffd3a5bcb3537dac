using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.Screens;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>The licence screen: the notice file in a scrolling panel.</summary>
public static class ShowLicenseScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = nameof(ShowLicense);

    /// <summary>The shipped notice file.</summary>
    public const string NoticeFileName = "licenses/NOTICE.txt";

    // Small enough for the notice's longest lines (86 characters) to fit the panel unwrapped.
    private const float FontSize = 16f;
    // The engine's text puts 1.2 font sizes between lines.
    private const float LineHeight = FontSize * 1.2f;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        DemoUi.MainCamera();
        var canvas = DemoUi.Canvas();
        var license = new SceneObject(Name).AddComponent<ShowLicense>();
        DemoUi.Heading(canvas, "Licences and notices", "Quillmere's own licence, then what it ships or links. Scroll with the mouse wheel, the arrow keys or by dragging the text.");

        var view = Node("ScrollView", canvas, TopCenter, new Vector2(0f, -130f), new Vector2(920f, 500f));
        view.AddComponent(new Panel { Color = Palette.PanelFill.ToColor() });
        var scroll = view.AddComponent(new ScrollView { ScrollSensitivity = 3 * LineHeight });
        var text = NoticeText(DataFiles.Find(NoticeFileName));
        var lines = text.Split('\n').Length;
        var content = Node("Content", view, TopCenter, Vector2.Zero, new Vector2(900f, lines * LineHeight + 40f));
        scroll.Content = content;
        Label(content, "Notice", text, FontSize, TopCenter, new Vector2(0f, -20f), new Vector2(870f, lines * LineHeight), TextAnchor.UpperLeft);

        DemoUi.BackButton(canvas, license.OnBackButton, scrollView: scroll);
        UiKit.OpeningFade(canvas);
    }

    /// <summary>The text of the notice file at <paramref name="path"/>, or a sentence saying why it cannot be shown.</summary>
    public static string NoticeText(string? path)
    {
        if (path is null)
        {
            Log.Error($"The licence notices \"data/{NoticeFileName}\" are missing.");
            return $"The licence notices could not be shown: the file data/{NoticeFileName} is missing from this installation.";
        }
        try
        {
            return File.ReadAllText(path).Replace("\r\n", "\n").TrimEnd('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The licence notices \"{path}\" could not be read: {e.Message}");
            return $"The licence notices could not be shown: {path} could not be read ({e.Message}).";
        }
    }
}
