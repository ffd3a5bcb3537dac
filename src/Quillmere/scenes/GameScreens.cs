/*
 * Lays out the game scene's user interface in reference pixels and hands the finished parts to one
 * UiManager. Add creates the canvas and passes it with the manager through the private builders,
 * each of which stores its panels, texts and buttons in the manager's fields. The manager joins
 * the canvas only at the end, when those fields are filled. Just the start panel, the lives and
 * the option button begin in sight; the other screens, the guide, the option box and the
 * extra-life button are built switched off. Offsets run from the named corner or edge, so negative
 * Y leads down from the top.
 */
using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Game.Screens;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// Builds the screens of the game scene on one canvas: start, in flight, game over, the lives
/// display with the option box, and the <see cref="UiManager"/> that drives them. The cards keep to the
/// sides, so that the face in the middle of the camera picture stays in sight on every screen.
/// </summary>
public static class GameScreens
{
    // The option box's own switches and leaderboard button; the camera section goes below them.
    private const float GameOptionsHeight = 256f;

    /// <summary>The start button's object name.</summary>
    public const string StartButtonName = "StartBtn";

    /// <summary>Adds the canvas with every screen and its manager; with a face camera also its status and its controls in the option box.</summary>
    public static UiManager Add(GameAssets assets, QuillmereAR? faceCamera = null)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent(new RectTransform { Stretch = true });
        // Matching the height alone keeps the canvas 720 units tall in any window, so vertical
        // sums hold everywhere while the width varies with the window's shape.
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 1f });

        // Created detached so that the builders can fill its fields first; anything it does on
        // being attached then finds them set.
        var ui = new UiManager();
        AddStartScreen(canvasObject, ui);
        AddFlightScreen(canvasObject, ui, assets);
        AddGameOverScreen(canvasObject, ui);
        AddLives(canvasObject, ui, assets);
        // Without a face camera there is no status, and the option box below stays at its short
        // height.
        if (faceCamera is not null) FaceStatusPanel.Add(canvasObject, faceCamera);
        AddOptions(canvasObject, ui, faceCamera);
        Label(canvasObject, "DebugTxt", "", 16, BottomLeft, new Vector2(12f, 8f), new Vector2(600f, 24f), TextAnchor.LowerLeft);

        canvasObject.AddComponent(new AudioSource { Clip = assets.Click });
        canvasObject.AddComponent(new ScreenKeys { ui = ui });
        // Keep this after every builder, and after the click sound that shares the canvas object.
        return canvasObject.AddComponent(ui);
    }

    /// <summary>
    /// Fills in startPanel and startBtn. The panel is left active, which makes this the screen the
    /// scene opens on.
    /// </summary>
    private static void AddStartScreen(SceneObject canvas, UiManager ui)
    {
        ui.startPanel = Fill("StartPanel", canvas);
        // Spans 20 to 440 of the 1280 reference pixels, well left of the middle at 640.
        var card = Card("Card", ui.startPanel, TopLeft, new Vector2(20f, -110f), new Vector2(420f, 300f));
        Label(card, "Title", "Quillmere", 60, TopCenter, new Vector2(0f, -16f), new Vector2(400f, 72f), bold: true);
        Label(card, "Tagline", "Fly through the gaps.\nRaise your eyebrows to jump.", 24, TopCenter, new Vector2(0f, -92f), new Vector2(400f, 72f),
            colour: Palette.WingCream);
        ui.startBtn = Button(card, StartButtonName, "Start", 38, Palette.Accent, Palette.AccentDark, BottomCenter, new Vector2(0f, 24f), new Vector2(240f, 76f));
    }

    /// <summary>
    /// Fills in the score text and the guide card, which sits at the right edge to leave the middle
    /// free.
    /// </summary>
    private static void AddFlightScreen(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        ui.gamePanel = Fill("GamePanel", canvas);
        // See-through, so a body flying through the highest gaps stays visible behind the score.
        var score = Node("Score", ui.gamePanel, TopCenter, new Vector2(0f, -12f), new Vector2(190f, 108f));
        // The drawn size repeats the node's 190 x 108; change both together or the picture is
        // stretched.
        score.AddComponent(new Image { Texture = GameAssets.Drawn("score backdrop", () => SpriteArt.Panel(190, 108, opacity: 130)), RaycastTarget = false });
        ui.gameScoreTxt = FillLabel(score, "0", 88);

        ui.gaide = Card("Gaide", ui.gamePanel, TopRight, new Vector2(-20f, -110f), new Vector2(400f, 300f));
        ui.gaideEye = Picture(ui.gaide, "GaideEye", assets.Guide, TopCenter, new Vector2(0f, -20f), new Vector2(140f, 140f));
        Label(ui.gaide, "GaideTxt", "Raise your eyebrows\nto start", 30, BottomCenter, new Vector2(0f, 24f), new Vector2(370f, 100f), bold: true);
        // Switched off separately from its parent, so showing the flight panel alone does not
        // bring up the guide.
        ui.gaide.SetActive(false);
        ui.gamePanel.SetActive(false);
    }

    /// <summary>
    /// Stacks the card's texts from its top and the buttons from its bottom: Next covers 24 to 84
    /// and Continue 96 to 156, which leaves 12 pixels between them.
    /// </summary>
    private static void AddGameOverScreen(SceneObject canvas, UiManager ui)
    {
        ui.overPanel = Fill("OverPanel", canvas);
        var card = Card("Card", ui.overPanel, TopLeft, new Vector2(20f, -100f), new Vector2(420f, 400f));
        Label(card, "Title", "Game over", 52, TopCenter, new Vector2(0f, -16f), new Vector2(400f, 64f), bold: true);
        Label(card, "ScoreLabel", "Score", 24, TopCenter, new Vector2(0f, -80f), new Vector2(300f, 30f), colour: Palette.WingCream);
        ui.overScoreTxt = Label(card, "OverScore", "0", 80, TopCenter, new Vector2(0f, -108f), new Vector2(400f, 90f), bold: true);
        ui.continueBtn = Button(card, "ContinueBtn", "Continue (1 life)", 26, Palette.Calm, Palette.CalmDark,
            BottomCenter, new Vector2(0f, 96f), new Vector2(360f, 60f));
        // Without lives the button must look plainly out of use, not just a shade darker.
        ui.continueBtn.DisabledColor = new Color(0.45f, 0.45f, 0.5f, 0.35f);
        ui.nextBtn = Button(card, "NextBtn", "Next", 32, Palette.Accent, Palette.AccentDark,
            BottomCenter, new Vector2(0f, 24f), new Vector2(360f, 60f));
        ui.overPanel.SetActive(false);
    }

    /// <summary>
    /// Both parts hang on the canvas itself rather than on a screen's panel, so switching screens
    /// neither shows nor hides them.
    /// </summary>
    private static void AddLives(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        // The option button reaches 20 + 150 = 170 pixels in from the right; starting at 184
        // leaves a gap of 14 beside it.
        var lives = Node("Lives", canvas, TopRight, new Vector2(-184f, -20f), new Vector2(128f, 56f));
        lives.AddComponent(new Image { Texture = GameAssets.Drawn("lives backdrop", () => SpriteArt.Panel(128, 56, opacity: 130)), RaycastTarget = false });
        Picture(lives, "Heart", assets.Heart, TopLeft, new Vector2(14f, -6f), new Vector2(44f, 44f));
        ui.hpTxt = Label(lives, "HpTxt", "0", 36, TopLeft, new Vector2(66f, 0f), new Vector2(56f, 56f), TextAnchor.MiddleLeft, bold: true);
        ui.addHpBtn = Button(canvas, "AddHpBtn", "+1 life: watch an advert", 22, Palette.Heart, Palette.AccentDark,
            BottomRight, new Vector2(-20f, 16f), new Vector2(300f, 56f));
        // Hidden on its own, since no panel above it would hide it.
        ui.addHpBtn.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the option button and the box it belongs to. The box starts at 82, 6 pixels below the
    /// button's lower edge at 20 + 56 = 76.
    /// </summary>
    private static void AddOptions(SceneObject canvas, UiManager ui, QuillmereAR? faceCamera)
    {
        ui.optionBtn = Button(canvas, "OptionBtn", "Options", 26, Palette.Muted, Palette.MutedDark, TopRight, new Vector2(-20f, -20f), new Vector2(150f, 56f));
        // 256 without a camera, 256 + 360 = 616 with one; the taller box ends at 82 + 616 = 698,
        // still inside the 720 of the canvas, so only 22 pixels are left for growth.
        var height = (int)(GameOptionsHeight + (faceCamera is null ? 0 : CameraControls.Height));
        ui.OptionBox = Node("OptionBox", canvas, TopRight, new Vector2(-12f, -82f), new Vector2(326f, height));
        // The height is part of the texture's name, so the short and the tall box never ask for
        // different drawings under one name.
        ui.OptionBox.AddComponent(new Image { Texture = GameAssets.Drawn($"option box {height}", () => SpriteArt.Popup(326, height)) });
        ui.soundBtn = AddSwitch(ui.OptionBox, "Sound", -30f);
        ui.shakeBtn = AddSwitch(ui.OptionBox, "Shake", -100f);
        ui.gameCenterBtn = Button(ui.OptionBox, "GameCenterBtn", "Leaderboard", 24, Palette.Calm, Palette.CalmDark,
            TopCenter, new Vector2(0f, -172f), new Vector2(262f, 56f));
        // Begins where the game's own options end: the leaderboard button stops at 172 + 56 = 228,
        // which leaves 28 pixels before the section at 256.
        if (faceCamera is not null) CameraControls.Add(ui.OptionBox, -GameOptionsHeight, faceCamera);
        ui.OptionBox.SetActive(false);
    }

    /// <summary>
    /// Makes a labelled row whose button carries two faces, On and Off. On is the active one at
    /// first, whatever the player's setting, as no setting is read here.
    /// </summary>
    private static Button AddSwitch(SceneObject box, string name, float top)
    {
        Label(box, name + "Label", name, 28, TopLeft, new Vector2(32f, top), new Vector2(140f, 56f), TextAnchor.MiddleLeft, bold: true);
        // "Sound" gives the objects "SoundLabel" and "soundBtn"; the whole name is lowered, not
        // just its first letter.
        var node = Node(name.ToLowerInvariant() + "Btn", box, TopRight, new Vector2(-32f, top), new Vector2(112f, 56f));
        var button = node.AddComponent<Button>();
        SwitchFace(node, "On", "On", Palette.PipeMid, Palette.PipeDark, active: true);
        SwitchFace(node, "Off", "Off", Palette.Muted, Palette.MutedDark, active: false);
        return button;
    }
}
