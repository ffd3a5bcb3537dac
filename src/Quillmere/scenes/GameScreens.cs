using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.Game.Screens;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// Builds the screens of the game scene on one canvas: start, in flight, game over, the lives
/// display with the option box, and the <see cref="UiManager"/> that drives them. The top-left
/// 340 x 260 reference pixels stay free for the face camera's picture.
/// </summary>
public static class GameScreens
{
    /// <summary>The region kept free for the face camera's inset, from the top-left corner.</summary>
    public static readonly Vector2 CameraInsetSize = new(340f, 260f);

    /// <summary>The start button's object name.</summary>
    public const string StartButtonName = "StartBtn";

    /// <summary>Adds the canvas with every screen and its manager.</summary>
    public static UiManager Add(GameAssets assets)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent(new RectTransform { Stretch = true });
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 1f });

        var ui = new UiManager();
        AddStartScreen(canvasObject, ui);
        AddFlightScreen(canvasObject, ui, assets);
        AddGameOverScreen(canvasObject, ui);
        AddLives(canvasObject, ui, assets);
        AddOptions(canvasObject, ui);
        Label(canvasObject, "DebugTxt", "", 16, BottomLeft, new Vector2(12f, 8f), new Vector2(600f, 24f), TextAnchor.LowerLeft);

        canvasObject.AddComponent(new AudioSource { Clip = assets.Click });
        return canvasObject.AddComponent(ui);
    }

    private static void AddStartScreen(SceneObject canvas, UiManager ui)
    {
        ui.startPanel = Fill("StartPanel", canvas);
        // Above the waiting body, between the camera corner and the option box.
        var card = Card("Card", ui.startPanel, TopCenter, new Vector2(10f, -30f), new Vector2(560f, 330f));
        Label(card, "Title", "Quillmere", 72, TopCenter, new Vector2(0f, -16f), new Vector2(520f, 84f), bold: true);
        Label(card, "Tagline", "Fly through the gaps.\nRaise your eyebrows to jump.", 28, TopCenter, new Vector2(0f, -102f), new Vector2(500f, 84f),
            colour: Palette.WingCream);
        ui.startBtn = Button(card, StartButtonName, "Start", 42, Palette.Accent, Palette.AccentDark, BottomCenter, new Vector2(0f, 26f), new Vector2(280f, 84f));
    }

    private static void AddFlightScreen(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        ui.gamePanel = Fill("GamePanel", canvas);
        // See-through, so a body flying through the highest gaps stays visible behind the score.
        var score = Node("Score", ui.gamePanel, TopCenter, new Vector2(0f, -12f), new Vector2(190f, 108f));
        score.AddComponent(new Image { Texture = GameAssets.Drawn("score backdrop", () => SpriteArt.Panel(190, 108, opacity: 130)), RaycastTarget = false });
        ui.gameScoreTxt = FillLabel(score, "0", 88);

        ui.gaide = Card("Gaide", ui.gamePanel, Center, new Vector2(330f, 10f), new Vector2(420f, 330f));
        ui.gaideEye = Picture(ui.gaide, "GaideEye", assets.Guide, TopCenter, new Vector2(0f, -22f), new Vector2(160f, 160f));
        Label(ui.gaide, "GaideTxt", "Raise your eyebrows\nto start", 32, BottomCenter, new Vector2(0f, 26f), new Vector2(380f, 110f), bold: true);
        ui.gaide.SetActive(false);
        ui.gamePanel.SetActive(false);
    }

    private static void AddGameOverScreen(SceneObject canvas, UiManager ui)
    {
        ui.overPanel = Fill("OverPanel", canvas);
        var card = Card("Card", ui.overPanel, Center, new Vector2(0f, -10f), new Vector2(580f, 440f));
        Label(card, "Title", "Game over", 64, TopCenter, new Vector2(0f, -24f), new Vector2(540f, 84f), bold: true);
        Label(card, "ScoreLabel", "Score", 28, TopCenter, new Vector2(0f, -112f), new Vector2(300f, 40f), colour: Palette.WingCream);
        ui.overScoreTxt = Label(card, "OverScore", "0", 104, TopCenter, new Vector2(0f, -150f), new Vector2(400f, 120f), bold: true);
        ui.continueBtn = Button(card, "ContinueBtn", "Continue (1 life)", 26, Palette.Calm, Palette.CalmDark,
            BottomCenter, new Vector2(-136f, 36f), new Vector2(252f, 80f));
        ui.nextBtn = Button(card, "NextBtn", "Next", 34, Palette.Accent, Palette.AccentDark,
            BottomCenter, new Vector2(136f, 36f), new Vector2(252f, 80f));
        ui.overPanel.SetActive(false);
    }

    private static void AddLives(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        var lives = Node("Lives", canvas, TopRight, new Vector2(-184f, -20f), new Vector2(128f, 56f));
        lives.AddComponent(new Image { Texture = GameAssets.Drawn("lives backdrop", () => SpriteArt.Panel(128, 56, opacity: 130)), RaycastTarget = false });
        Picture(lives, "Heart", assets.Heart, TopLeft, new Vector2(14f, -6f), new Vector2(44f, 44f));
        ui.hpTxt = Label(lives, "HpTxt", "0", 36, TopLeft, new Vector2(66f, 0f), new Vector2(56f, 56f), TextAnchor.MiddleLeft, bold: true);
        ui.addHpBtn = Button(canvas, "AddHpBtn", "+1 life: watch an advert", 22, Palette.Heart, Palette.AccentDark,
            BottomRight, new Vector2(-20f, 16f), new Vector2(300f, 56f));
        ui.addHpBtn.SceneObject.SetActive(false);
    }

    private static void AddOptions(SceneObject canvas, UiManager ui)
    {
        ui.optionBtn = Button(canvas, "OptionBtn", "Options", 26, Palette.Muted, Palette.MutedDark, TopRight, new Vector2(-20f, -20f), new Vector2(150f, 56f));
        ui.OptionBox = Node("OptionBox", canvas, TopRight, new Vector2(-12f, -82f), new Vector2(326f, 256f));
        ui.OptionBox.AddComponent(new Image { Texture = GameAssets.Drawn("option box", () => SpriteArt.Popup(326, 256)) });
        ui.soundBtn = AddSwitch(ui.OptionBox, "Sound", -30f);
        ui.shakeBtn = AddSwitch(ui.OptionBox, "Shake", -100f);
        ui.gameCenterBtn = Button(ui.OptionBox, "GameCenterBtn", "Leaderboard", 24, Palette.Calm, Palette.CalmDark,
            BottomCenter, new Vector2(0f, 28f), new Vector2(262f, 56f));
        ui.OptionBox.SetActive(false);
    }

    private static Button AddSwitch(SceneObject box, string name, float top)
    {
        Label(box, name + "Label", name, 28, TopLeft, new Vector2(32f, top), new Vector2(140f, 56f), TextAnchor.MiddleLeft, bold: true);
        var node = Node(name.ToLowerInvariant() + "Btn", box, TopRight, new Vector2(-32f, top), new Vector2(112f, 56f));
        var button = node.AddComponent<Button>();
        SwitchFace(node, "On", "On", Palette.PipeMid, Palette.PipeDark, active: true);
        SwitchFace(node, "Off", "Off", Palette.Muted, Palette.MutedDark, active: false);
        return button;
    }
}
