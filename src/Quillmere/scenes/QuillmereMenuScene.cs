/*
 * Builds the menu screen in a single pass and wires it to one Demos.Quillmere component that
 * handles its input. Build creates the camera and canvas, the heading labels and a scroll view,
 * then attaches the menu component with references to those objects. AddEntry turns each row of
 * the static Entries table into a card with a button and an explanation. Clicks flow from the
 * button through the row's Open delegate to a handler on that same component.
 */
using System.Numerics;
using Quillmere.Art;
using Quillmere.Demos;
using Quillmere.Engine;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>The menu scene: title, libraries' versions and a scrolling list of the scenes with a line on each.</summary>
public static class QuillmereMenuScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = nameof(Demos.Quillmere);

    /// <summary>
    /// The vertical pitch from one card to the next; a card itself is 14 units shorter, which
    /// leaves the gap between neighbours.
    /// </summary>
    private const float EntryHeight = 132f;
    private const float ListWidth = 860f;

    /// <summary>
    /// Open takes the menu as an argument because the table is static and exists before Build has
    /// created a component to call.
    /// </summary>
    private readonly record struct Entry(string ButtonName, string Label, string Explanation, Rgba Fill, Rgba Rim, Action<Demos.Quillmere> Open);

    private static readonly Entry[] Entries =
    [
        new("ARBtn", "Play", "The game: fly through the pipe gaps and raise your eyebrows in front of the webcam to jump.",
            Palette.Accent, Palette.AccentDark, m => m.OnQuillmereARButton()),
        new("LiveCameraBtn", "Live camera", "The face tracker alone on the camera picture, every frame (the built-in demo face when there is no webcam).",
            Palette.Calm, Palette.CalmDark, m => m.OnLiveCameraDemoButton()),
        new("StillImageBtn", "Still image", "The face tracker on one photograph: it finds the face and fits its 68 points once.",
            Palette.Calm, Palette.CalmDark, m => m.OnStillImageDemoButton()),
        new("LicenseBtn", "Licences", "Our licence, the notices of the libraries, fonts and data we ship, and the terms of the face model.",
            Palette.Muted, Palette.MutedDark, m => m.OnShowLicenseButton()),
    ];

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        DemoUi.MainCamera();
        var canvas = DemoUi.Canvas();
        var title = Label(canvas, "Title", "", 60, TopCenter, new Vector2(0f, -22f), new Vector2(1200f, 76f), bold: true);
        var version = Label(canvas, "Version", "", 18, TopCenter, new Vector2(0f, -100f), new Vector2(1240f, 28f), colour: Palette.Muted);

        var view = Node("ScrollView", canvas, TopCenter, new Vector2(0f, -150f), new Vector2(ListWidth, 500f));
        var scroll = view.AddComponent(new ScrollView { ScrollSensitivity = 60f });
        // The height follows the table: four entries give 4 × 132 + 16 = 544 against a view of
        // 500, so 44 units remain to scroll. A further entry needs no change here.
        var content = Node("Content", view, TopCenter, Vector2.Zero, new Vector2(ListWidth, Entries.Length * EntryHeight + 16f));
        scroll.Content = content;
        Label(canvas, "ScrollHint", "Scroll with the mouse wheel or drag the list", 16, BottomCenter, new Vector2(0f, 30f), new Vector2(600f, 24f),
            colour: Palette.Muted);

        // The initializer sets the three references before AddComponent receives the component, so
        // the labels and scroll view must be created first.
        var menu = new SceneObject(Name).AddComponent(new Demos.Quillmere { titleText = title, versionText = version, scrollView = scroll });
        scroll.OnValueChanged += menu.OnScrollViewValueChanged;
        for (var i = 0; i < Entries.Length; i++) AddEntry(content, Entries[i], i, menu);
    }

    private static void AddEntry(SceneObject content, Entry entry, int index, Demos.Quillmere menu)
    {
        // Entry 0 sits at −8 and entry 3 at −404, each card being 118 high.
        var card = Card("Entry" + index, content, TopCenter, new Vector2(0f, -8f - index * EntryHeight), new Vector2(ListWidth - 20f, EntryHeight - 14f));
        var button = Button(card, entry.ButtonName, entry.Label, 30, entry.Fill, entry.Rim, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(240f, 76f));
        // Each call captures its own entry, so every button opens its own row's scene.
        button.OnClick += () => entry.Open(menu);
        Label(card, "Explanation", entry.Explanation, 21, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(540f, 100f),
            TextAnchor.MiddleLeft, colour: Palette.WingCream);
    }
}
