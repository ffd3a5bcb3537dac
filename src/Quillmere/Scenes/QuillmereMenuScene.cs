using System.Numerics;
using Quillmere.Actions;
using Quillmere.Art;
using Quillmere.Engine;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// The title screen: the game's scenery behind its name, a column of what can be done (play, the face tracker's two
/// demonstrations, the licences, quit) in the menu's scrolling list, and the app's and libraries' versions in a small
/// line at the foot. The whole fits a 960 × 720 layout, so every entry shows at 720p and in smaller windows.
/// </summary>
public static class QuillmereMenuScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = nameof(Screens.Quillmere);

    /// <summary>The quit button's object name.</summary>
    public const string QuitButtonName = "QuitBtn";

    private const float ListWidth = 380f;
    private const float EntryHeight = 66f;

    private readonly record struct Entry(string ButtonName, string Label, float FontSize, Rgba Fill, Rgba Rim, Action<Screens.Quillmere> Open);

    private static readonly Entry[] Entries =
    [
        new("ARBtn", "Play", 36, Palette.Accent, Palette.AccentDark, m => m.OnQuillmereARButton()),
        new("LiveCameraBtn", "Face tracker: live camera", 21, Palette.Calm, Palette.CalmDark, m => m.OnLiveCameraDemoButton()),
        new("StillImageBtn", "Face tracker: a photograph", 21, Palette.Calm, Palette.CalmDark, m => m.OnStillImageDemoButton()),
        new("LicenseBtn", "Licences", 21, Palette.Muted, Palette.MutedDark, m => m.OnShowLicenseButton()),
        new(QuitButtonName, "Quit", 21, Palette.Muted, Palette.MutedDark, m => m.OnQuitButton()),
    ];

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        AddScenery();
        var canvas = Canvas();
        Label(canvas, "LogoShadow", "Quillmere", 92, TopCenter, new Vector2(4f, -38f), new Vector2(900f, 110f), bold: true, colour: Palette.Ink.WithAlpha(140));
        Label(canvas, "Logo", "Quillmere", 92, TopCenter, new Vector2(0f, -34f), new Vector2(900f, 110f), bold: true);
        Label(canvas, "Tagline", "Fly the bird through the pipes — raise your eyebrows to jump", 22, TopCenter, new Vector2(0f, -146f), new Vector2(900f, 30f),
            bold: true, colour: Palette.Ink);

        var listCard = Card("ListCard", canvas, TopCenter, new Vector2(0f, -196f), new Vector2(ListWidth + 40f, Entries.Length * EntryHeight + 36f));
        var view = Node("ScrollView", listCard, TopCenter, new Vector2(0f, -18f), new Vector2(ListWidth, Entries.Length * EntryHeight));
        var scroll = view.AddComponent(new ScrollView { ScrollSensitivity = 60f });
        var content = Node("Content", view, TopCenter, Vector2.Zero, new Vector2(ListWidth, Entries.Length * EntryHeight));
        scroll.Content = content;

        var foot = Node("Foot", canvas, BottomCenter, new Vector2(0f, 6f), new Vector2(940f, 44f));
        foot.AddComponent(new Image { Texture = GameAssets.Drawn("menu foot", () => SpriteArt.Panel(940, 44, opacity: 170)), RaycastTarget = false });
        var title = Label(foot, "Title", "", 16, TopCenter, new Vector2(0f, -2f), new Vector2(920f, 20f), bold: true, colour: Palette.WingCream);
        var version = Label(foot, "Version", "", 14, TopCenter, new Vector2(0f, -22f), new Vector2(920f, 20f), colour: Palette.WingCream);

        var menu = new SceneObject(Name).AddComponent(new Screens.Quillmere { titleText = title, versionText = version, scrollView = scroll });
        scroll.OnValueChanged += menu.OnScrollViewValueChanged;
        var play = AddEntry(content, Entries[0], 0, menu);
        for (var i = 1; i < Entries.Length; i++) AddEntry(content, Entries[i], i, menu);
        // Enter plays; there is nothing to go back to.
        canvas.AddComponent(new MenuActions { mainButton = () => play });
        OpeningFade(canvas);
    }

    private static Button AddEntry(SceneObject content, Entry entry, int index, Screens.Quillmere menu)
    {
        var height = index == 0 ? EntryHeight - 4f : EntryHeight - 14f;
        var button = Button(content, entry.ButtonName, entry.Label, entry.FontSize, entry.Fill, entry.Rim, TopCenter,
            new Vector2(0f, -index * EntryHeight - (EntryHeight - height) / 2f), new Vector2(index == 0 ? ListWidth : ListWidth - 40f, height));
        button.OnClick += () => entry.Open(menu);
        return button;
    }

    // The game's own sky, skyline, clouds and ground, with the bird, standing still behind the title.
    private static void AddScenery()
    {
        var assets = GameAssets.Shared;
        GameWorld.AddCamera();
        GameWorld.AddSky(assets);
        GameWorld.AddScenery(assets);
        GameWorld.AddGround(assets);
        var bird = new SceneObject("Bird");
        bird.Transform.Position = new Vector3(CourseLayout.CameraPosition.X - 6.2f, 1.4f, 0f);
        bird.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        bird.AddComponent(new SpriteRenderer { Texture = assets.Body, SortingOrder = SortingOrders.Player });
    }
}
