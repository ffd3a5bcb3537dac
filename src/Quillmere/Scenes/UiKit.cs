using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;

namespace Quillmere.Scenes;

/// <summary>Small builders for the screens' parts, in reference pixels (1280 x 720, y up).</summary>
public static class UiKit
{
    /// <summary>Anchor points of a parent rectangle.</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f), TopCenter = new(0.5f, 1f), TopRight = new(1f, 1f),
        Center = new(0.5f, 0.5f), BottomLeft = new(0f, 0f), BottomCenter = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>An empty UI object placed in its parent.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, offset, size);
        return node;
    }

    /// <summary>An empty UI object filling its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent(new RectTransform { Stretch = true });
        return node;
    }

    /// <summary>A text in its own rectangle.</summary>
    public static Text Label(SceneObject parent, string name, string value, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Rgba? colour = null) =>
        Node(name, parent, anchor, offset, size).AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Alignment = alignment,
            Bold = bold,
            Color = (colour ?? Palette.White).ToColor(),
        });

    /// <summary>A text filling its parent.</summary>
    public static Text FillLabel(SceneObject parent, string value, float fontSize, bool bold = true, Rgba? colour = null)
    {
        var node = Fill("Label", parent);
        return node.AddComponent(new Text { Value = value, FontSize = fontSize, Bold = bold, Color = (colour ?? Palette.White).ToColor() });
    }

    /// <summary>A picture in its own rectangle.</summary>
    public static Image Picture(SceneObject parent, string name, Texture2D texture, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Node(name, parent, anchor, offset, size).AddComponent(new Image { Texture = texture, RaycastTarget = false });

    /// <summary>A rounded dark card behind a group of texts and buttons.</summary>
    public static SceneObject Card(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var card = Node(name, parent, anchor, offset, size);
        card.AddComponent(new Image { Texture = GameAssets.Drawn($"panel {size}", () => SpriteArt.Panel((int)size.X, (int)size.Y)) });
        return card;
    }

    /// <summary>A rounded button with a bold centred label.</summary>
    public static Button Button(SceneObject parent, string name, string label, float fontSize, Rgba fill, Rgba rim,
        Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = Face(parent, name, fill, rim, anchor, offset, size);
        FillLabel(button.SceneObject, label, fontSize);
        return button;
    }

    /// <summary>A rounded button with a sign in its middle instead of a word.</summary>
    public static Button SignButton(SceneObject parent, string name, Texture2D sign, Rgba fill, Rgba rim, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = Face(parent, name, fill, rim, anchor, offset, size);
        var side = MathF.Min(size.X, size.Y);
        Picture(button.SceneObject, "Sign", sign, Center, new Vector2(0f, 2f), new Vector2(side, side));
        return button;
    }

    private static Button Face(SceneObject parent, string name, Rgba fill, Rgba rim, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var node = Node(name, parent, anchor, offset, size);
        node.AddComponent(new Image { Texture = ButtonFace(size, fill, rim) });
        var button = node.AddComponent(new Button
        {
            HighlightedTexture = ButtonFace(size, fill, rim, ButtonLook.Hovered),
            PressedTexture = ButtonFace(size, fill, rim, ButtonLook.Pressed),
            FocusedTexture = ButtonFace(size, fill, rim, ButtonLook.Focused),
            // The pressed face is drawn darker already, and sunk by as much as its label.
            PressedColor = Color.White,
            PressedOffset = new Vector2(0f, -4f),
        });
        return button;
    }

    /// <summary>One state picture of a switch ("On" or "Off"): a pill with its word, filling the switch.</summary>
    public static SceneObject SwitchFace(SceneObject switchObject, string name, string word, Rgba fill, Rgba rim, bool active)
    {
        var face = Fill(name, switchObject);
        var size = switchObject.GetComponent<RectTransform>()!.Size;
        face.AddComponent(new Image { Texture = ButtonFace(size, fill, rim), RaycastTarget = false });
        FillLabel(face, word, 26);
        face.SetActive(active);
        return face;
    }

    /// <summary>A canvas of 960 x 720 reference pixels that fits the window whole (wider windows get room at the sides).</summary>
    public static SceneObject Canvas(string name = "Canvas")
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent(new RectTransform { Stretch = true });
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(960f, 720f), FitReferenceInside = true });
        return canvas;
    }

    /// <summary>The black cover that fades out as the scene opens; the canvas's last child, so it lies over everything.</summary>
    public static void OpeningFade(SceneObject canvas)
    {
        var cover = Fill("SceneFade", canvas).AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
        cover.SceneObject.AddComponent(new Screens.SceneFade { cover = cover });
    }

    /// <summary>A card that fades in each time it is shown.</summary>
    public static SceneObject FadingCard(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var card = Card(name, parent, anchor, offset, size);
        card.AddComponent<Screens.FadeIn>();
        return card;
    }

    private static Texture2D ButtonFace(Vector2 size, Rgba fill, Rgba rim, ButtonLook look = ButtonLook.Normal) =>
        GameAssets.Drawn($"button {size} {fill} {rim} {look}", () => SpriteArt.Button((int)size.X, (int)size.Y, fill, rim, look));
}
