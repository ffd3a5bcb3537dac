/*
 * Builds a fixed scene in three layers: sprites seen by the main camera, 3D shapes with a
 * perspective camera of their own, and a canvas of UI parts. Build makes the sprites itself
 * through Sprite, then calls BuildOverlay, which uses Shape, and BuildUi. Movement comes from
 * components attached here: a rigid body makes the player fall, and Spinner turns one sprite and
 * the root of the 3D shapes. The checker picture is computed in code, so the scene loads no image
 * file.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Fixtures;

/// <summary>
/// A scene that exercises the engine until the game's scenes exist: coloured, textured and turning sprites,
/// a body falling onto the ground, a perspective overlay with axes and wire shapes, and a UI with a title,
/// a button that counts its presses, a toggle and a panel.
/// </summary>
public static class EngineTestScene
{
    /// <summary>The scene's name in the build list.</summary>
    public const string Name = "EngineTestScene";

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 0, -10);
        var camera = main.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Color.FromBytes(112, 190, 230);

        // Of the scenery, only the ground gets a collider, so it is what the falling body can land
        // on; the grass and the pipes are pictures only.
        Sprite("Ground", new Vector3(0, -4.5f, 0), new Vector2(20, 1), Color.FromBytes(222, 196, 120)).AddComponent<BoxCollider2D>();
        Sprite("Grass", new Vector3(0, -3.9f, 0), new Vector2(20, 0.2f), Color.FromBytes(110, 180, 70));
        // Both pipe pieces share x = 4 and sit at z = 1, farther from the camera at z = -10 than
        // the sprites at z = 0.
        Sprite("PipeUp", new Vector3(4, 2.6f, 1), new Vector2(1.2f, 4.8f), Color.FromBytes(90, 160, 60));
        Sprite("PipeDown", new Vector3(4, -2.9f, 1), new Vector2(1.2f, 2.0f), Color.FromBytes(90, 160, 60));

        var spinner = Sprite("Spinner", new Vector3(-6.5f, -1.8f, 0), new Vector2(1.4f, 1.4f), Color.FromBytes(240, 120, 40));
        // At 45 degrees a second a full turn takes 8 seconds. Spinner adds each step to the
        // current rotation, so the 30 degrees set next are the starting angle.
        spinner.AddComponent<Spinner>().DegreesPerSecond = 45;
        spinner.Transform.EulerAngles = new Vector3(0, 0, 30);

        var board = Sprite("Checker", new Vector3(-2.5f, 0.5f, 0), new Vector2(2.4f, 2.4f), Color.White);
        // Sprite has already added the renderer, so the lookup cannot give null here. The cells
        // are 64 / 8 = 8 pixels wide.
        board.GetComponent<SpriteRenderer>()!.Texture = CheckerTexture(64, 8);
        board.Transform.EulerAngles = new Vector3(0, 0, -12);

        var body = Sprite("Player", new Vector3(0.5f, 3.5f, 0), new Vector2(0.7f, 0.7f), Color.FromBytes(250, 220, 50));
        body.Tag = "Player";
        body.AddComponent<RigidBody2D>().GravityScale = 1.2f;
        body.AddComponent<BoxCollider2D>();

        BuildOverlay();
        BuildUi();
    }

    /// <summary>
    /// The name also decides the tag: exactly "Ground" is tagged as ground and other names start as
    /// "Untagged", so the player's tag is set after this returns. Size goes into the local scale.
    /// </summary>
    private static SceneObject Sprite(string name, Vector3 position, Vector2 size, Color color)
    {
        var o = new SceneObject(name) { Tag = name == "Ground" ? "Ground" : "Untagged" };
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, 1);
        o.AddComponent<SpriteRenderer>().Color = color;
        return o;
    }

    /// <summary>
    /// The shapes hang from one turning root, so a single Spinner moves them together.
    /// </summary>
    private static void BuildOverlay()
    {
        var overlay = new SceneObject("AR Camera");
        var camera = overlay.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60;
        camera.Depth = 1;

        var root = new SceneObject("Overlay Root");
        root.Transform.Position = new Vector3(6.5f, 2.2f, 12);
        // The axis is normalized because a rotation built from an axis and an angle needs a unit
        // vector; (0.3, 1, 0.2) is about 1.06 long. The speed stays at Spinner's default of 30
        // degrees a second, a full turn in 12 seconds.
        root.AddComponent<Spinner>().Axis = Vector3.Normalize(new Vector3(0.3f, 1, 0.2f));
        Shape("Axes", root, Mesh.Axes(1.8f), Color.White, Vector3.One);
        Shape("WireCube", root, Mesh.WireCube(), Color.FromBytes(30, 30, 30), new Vector3(2, 2, 2));
        Shape("Ball", root, Mesh.Sphere(8, 14), Color.FromBytes(220, 60, 60), new Vector3(0.6f, 0.6f, 0.6f));
    }

    /// <summary>
    /// Sets no position, so each shape stays at its parent's origin and the shapes share one
    /// centre; only the scale tells their sizes apart.
    /// </summary>
    private static void Shape(string name, SceneObject parent, Mesh mesh, Color color, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
    }

    private static void BuildUi()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = new SceneObject("Title", canvas);
        // Anchor (0.5, 1) is the top centre and y runs up, so the negative offset moves the title
        // down from the edge.
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 60));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Engine test scene";
        titleText.FontSize = 44;
        titleText.Bold = true;

        var counter = new SceneObject("Counter", canvas);
        counter.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(400, 40));
        var counterText = counter.AddComponent<Text>();
        counterText.Value = "Presses: 0";
        counterText.FontSize = 28;
        counterText.Color = Color.FromBytes(30, 30, 60);

        var button = new SceneObject("PressButton", canvas);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 80));
        button.AddComponent<Image>().Color = Color.FromBytes(232, 96, 60);
        var label = new SceneObject("Label", button);
        label.AddComponent<RectTransform>().Stretch = true;
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Press me";
        labelText.FontSize = 32;
        labelText.Bold = true;
        var presses = 0;
        // The handler keeps the local counter alive between presses. It is raised before the text
        // is made, so the first press shows "Presses: 1"; building the scene again starts from 0.
        button.AddComponent<Button>().OnClick += () => counterText.Value = $"Presses: {++presses}";

        var panel = new SceneObject("Panel", canvas);
        panel.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(20, -100), new Vector2(330, 170));
        panel.AddComponent<Panel>();
        var info = new SceneObject("Info", panel);
        info.AddComponent<RectTransform>().Inset = 14;
        info.GetComponent<RectTransform>()!.Stretch = true;
        var infoText = info.AddComponent<Text>();
        infoText.Value = "Sprites, a falling body, a 3D overlay and screen-space UI, drawn by raylib.";
        infoText.FontSize = 22;
        infoText.Alignment = TextAnchor.UpperLeft;

        var toggle = new SceneObject("SoundToggle", canvas);
        // The panel above starts 100 down and is 170 high, so it ends at 270; starting at 290
        // leaves a gap of 20.
        toggle.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(20, -290), new Vector2(220, 44));
        toggle.AddComponent<Toggle>().IsOn = true;
        var toggleLabel = new SceneObject("Label", toggle);
        toggleLabel.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(160, 44));
        var toggleText = toggleLabel.AddComponent<Text>();
        toggleText.Value = "Sound on";
        toggleText.FontSize = 26;
        toggleText.Alignment = TextAnchor.MiddleLeft;
        toggleText.Color = Color.FromBytes(30, 30, 60);
    }

    /// <summary>
    /// Needs cells between 1 and size: with more cells than pixels the integer division gives a
    /// cell of 0, and the loop would then divide by zero.
    /// </summary>
    private static Texture2D CheckerTexture(int size, int cells)
    {
        var texture = new Texture2D(size, size);
        var cell = size / cells;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Cells whose column and row add up to an even number are dark. With 8-pixel
                // cells, pixel (8, 8) gives 1 + 1 = 2 and is dark, while (0, 8) gives 0 + 1 = 1
                // and is light.
                var dark = ((x / cell) + (y / cell)) % 2 == 0;
                // A red band along the bottom rows shows which way up the texture is drawn.
                var color = y < cell ? Color.FromBytes(200, 40, 40) : dark ? Color.FromBytes(40, 40, 70) : Color.FromBytes(235, 235, 245);
                texture.SetPixel(x, y, color);
            }
        // Comes after the loops, so one call covers all the pixels written.
        texture.MarkChanged();
        return texture;
    }
}
