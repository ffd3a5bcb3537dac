using System.Numerics;
using Quillmere.Actions;
using Quillmere.Art;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.FaceInput;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Screens;
using static Quillmere.Scenes.UiKit;

namespace Quillmere.Scenes;

/// <summary>
/// Builds the screens of the game scene on one canvas: start, in flight, game over, the leaderboard, the lives
/// display with the option box, and the <see cref="UiManager"/> that drives them. The canvas fits a 960 × 720
/// layout into any window; the cards keep to the left and the option box to the right, within 346 reference
/// pixels of the edges, so the middle of the window, where the camera picture shows the face, stays clear.
/// </summary>
public static class GameScreens
{
    /// <summary>Width of every card on the left, reference pixels.</summary>
    public const float CardWidth = 330f;

    /// <summary>Gap between the cards and the window's edges, reference pixels.</summary>
    public const float Margin = 16f;

    /// <summary>The start button's object name.</summary>
    public const string StartButtonName = "StartBtn";

    /// <summary>Object names of the buttons back to the title screen (game over, option box).</summary>
    public const string OverTitleButtonName = "OverMenuBtn", OptionsTitleButtonName = "MenuBtn";

    /// <summary>Object name of the room in the start card that holds the gesture's choice.</summary>
    public const string CalibrationSlotName = "CalibrationSlot";

    /// <summary>Object name of the start card's button that switches the gesture the body jumps by.</summary>
    public const string GestureButtonName = "StartGestureBtn";

    // The option box's own part above its camera section: heading, two switches, a row of buttons.
    private const float GameOptionsHeight = 204f;
    private const float ResumeRowHeight = 70f;
    private const float BoxWidth = 370f;

    /// <summary>The option box's margin and the width of what stands in it, reference pixels.</summary>
    public const float BoxMargin = 20f, BoxContentWidth = BoxWidth - 2 * BoxMargin;

    /// <summary>
    /// Adds the canvas with every screen and its manager, for <paramref name="player"/> and its jump keys; with a face
    /// camera also its status and its controls in the option box. <paramref name="mode"/> says what flies the body,
    /// for the texts about the controls; <paramref name="faceStarts"/> whether a face begins the flight (else Start does);
    /// the option box's pace switch sets <paramref name="coursePace"/>; <paramref name="restart"/> carries a restart into the reloaded scene.
    /// </summary>
    public static UiManager Add(GameAssets assets, PlayerController player, PlayerJumpInput jumpInput, FaceRig? faceCamera = null, DemoPilot? pilot = null,
        Func<ControlMode>? mode = null, Func<bool>? faceStarts = null, CoursePace? coursePace = null, StartRequest? restart = null)
    {
        var canvasObject = Canvas();
        canvasObject.AddComponent(new AudioSource { Clip = assets.Click });

        var ui = new UiManager { player = player };
        var (controlsText, startBest) = AddStartScreen(canvasObject, ui);
        var (guideText, bestCorner, bestText) = AddFlightScreen(canvasObject, ui, assets);
        var (keeper, overCard) = AddGameOverScreen(canvasObject, ui);
        if (pilot is not null) keeper.demoFlying = () => pilot.IsFlying;
        var leaderboard = AddLeaderboard(canvasObject, ui, keeper);
        var lives = AddLives(canvasObject, ui, assets);
        if (faceCamera is not null) FaceStatusPanel.Add(canvasObject, faceCamera, pilot);
        var resume = AddOptions(canvasObject, ui, assets, player, faceCamera, coursePace);
        Label(canvasObject, "DebugTxt", "", 14, BottomRight, new Vector2(-12f, 4f), new Vector2(400f, 20f), TextAnchor.LowerRight, colour: Palette.WingCream);
        AddCrashFlash(canvasObject);
        OpeningFade(canvasObject);

        var startCard = ui.startPanel.FindChild("Card")!;
        // A player whose brows hardly move can jump by the mouth: the choice is on the card too.
        if (faceCamera is not null && startCard.FindChild(CalibrationSlotName) is { } slot)
            TriggerControls.AddGestureSwitch(slot, GestureButtonName, faceCamera.Control, new Vector2(40f, 0f), new Vector2(CardWidth - 110f, 32f), 17);
        var cards = canvasObject.AddComponent(new OneTapCards
        {
            ui = ui,
            startCard = startCard,
            overCard = overCard,
            player = player,
            jumpInput = jumpInput,
            faceStarts = faceStarts,
            restart = restart ?? new StartRequest(),
        });
        canvasObject.AddComponent(new MenuActions
        {
            back = () =>
            {
                if (leaderboard.card.ActiveSelf) leaderboard.Hide();
                else ui.optionBtn.Press();
            },
            mainButton = () => ui.OptionsOpen ? resume
                : leaderboard.card.ActiveSelf ? leaderboard.backBtn
                : startCard.ActiveInHierarchy ? ui.startBtn
                : ui.overPanel.ActiveSelf && cards.OverCardReady ? ui.nextBtn
                : null,
            // In flight the keys fly; on the cards Up is a jump too, which flies at once.
            keptByTheScene = action => !ui.OptionsOpen && !leaderboard.card.ActiveSelf &&
                (ui.gamePanel.ActiveSelf ? action is not (GameAction.Back or GameAction.FullScreen) : action == GameAction.Up),
        });
        canvasObject.AddComponent(new ControlsHint { mode = mode, controlsText = controlsText, guideText = guideText, byMouth = faceCamera is null ? null : () => faceCamera.Control.Gesture == Face.Gestures.FaceGesture.Mouth });
        var data = Game.Services.DataManager.Instance!;
        canvasObject.AddComponent(new BestScoreShown { shown = () => data.ShowBest, keeper = keeper, startLine = startBest, corner = bestCorner, cornerText = bestText });
        canvasObject.AddComponent(new LivesWhereEarned { lives = lives, continueBtn = ui.continueBtn });
        return canvasObject.AddComponent(ui);
    }

    private static (Text Controls, Text Best) AddStartScreen(SceneObject canvas, UiManager ui)
    {
        ui.startPanel = Fill("StartPanel", canvas);
        var card = FadingCard("Card", ui.startPanel, TopLeft, new Vector2(Margin, -Margin), new Vector2(CardWidth, 420f));
        Label(card, "Title", "Quillmere", 54, TopCenter, new Vector2(0f, -12f), new Vector2(CardWidth - 20f, 66f), bold: true);
        Label(card, "Tagline", "Fly the bird through the gaps", 21, TopCenter, new Vector2(0f, -78f), new Vector2(CardWidth - 20f, 28f),
            colour: Palette.WingCream);
        Label(card, "ControlsHeading", "Controls", 17, TopLeft, new Vector2(24f, -120f), new Vector2(200f, 22f), TextAnchor.MiddleLeft,
            bold: true, colour: Palette.Muted);
        var best = Label(card, "BestTxt", "", 17, TopRight, new Vector2(-24f, -120f), new Vector2(140f, 22f), TextAnchor.MiddleRight, bold: true,
            colour: Palette.BodyYellow);
        var controls = Label(card, "ControlsTxt", "", 19, TopLeft, new Vector2(24f, -146f), new Vector2(CardWidth - 40f, 140f), TextAnchor.UpperLeft);
        // Room for a step before the flight (learning the player's resting face), below the controls.
        Node(CalibrationSlotName, card, TopCenter, new Vector2(0f, -290f), new Vector2(CardWidth - 30f, 30f));
        ui.startBtn = Button(card, StartButtonName, "Start", 34, Palette.Accent, Palette.AccentDark, BottomCenter, new Vector2(0f, 20f), new Vector2(250f, 68f));
        return (controls, best);
    }

    private static (Text Guide, SceneObject BestCorner, Text BestText) AddFlightScreen(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        ui.gamePanel = Fill("GamePanel", canvas);
        // In the corner, clear of the face; see-through, so a body flying past stays visible behind it.
        var score = Node("Score", ui.gamePanel, TopLeft, new Vector2(Margin, -Margin), new Vector2(150f, 96f));
        score.AddComponent(new Image { Texture = GameAssets.Drawn("score backdrop", () => SpriteArt.Panel(150, 96, opacity: 150)), RaycastTarget = false });
        ui.gameScoreTxt = FillLabel(score, "0", 72);
        ui.gameScoreTxt.SceneObject.AddComponent<ScorePop>();
        var bestCorner = Node("BestCorner", ui.gamePanel, TopLeft, new Vector2(Margin + 158f, -Margin - 30f), new Vector2(124f, 36f));
        bestCorner.AddComponent(new Image { Texture = GameAssets.Drawn("best corner", () => SpriteArt.Panel(124, 36, opacity: 150)), RaycastTarget = false });
        var bestText = FillLabel(bestCorner, "", 20, colour: Palette.BodyYellow);
        bestCorner.SetActive(false);

        ui.gaide = FadingCard("Gaide", ui.gamePanel, TopLeft, new Vector2(Margin, -128f), new Vector2(CardWidth, 250f));
        ui.gaideEye = Picture(ui.gaide, "GaideEye", assets.Guide, TopCenter, new Vector2(0f, -14f), new Vector2(120f, 120f));
        var guide = Label(ui.gaide, "GaideTxt", "", 25, BottomCenter, new Vector2(0f, 16f), new Vector2(CardWidth - 24f, 100f), bold: true);
        ui.gaide.SetActive(false);
        ui.gamePanel.SetActive(false);
        return (guide, bestCorner, bestText);
    }

    private static (ScoreKeeper, CanvasGroup) AddGameOverScreen(SceneObject canvas, UiManager ui)
    {
        ui.overPanel = Fill("OverPanel", canvas);
        var card = FadingCard("Card", ui.overPanel, TopLeft, new Vector2(Margin, -Margin), new Vector2(CardWidth, 440f));
        var group = card.AddComponent<CanvasGroup>();
        Label(card, "Title", "Game over", 44, TopCenter, new Vector2(0f, -14f), new Vector2(CardWidth - 20f, 56f), bold: true);
        Label(card, "ScoreLabel", "Score", 20, TopCenter, new Vector2(0f, -72f), new Vector2(200f, 26f), colour: Palette.WingCream);
        ui.overScoreTxt = Label(card, "OverScore", "0", 76, TopCenter, new Vector2(0f, -96f), new Vector2(CardWidth - 20f, 86f), bold: true);
        var badge = Node("NewBest", card, TopCenter, new Vector2(0f, -188f), new Vector2(180f, 40f));
        badge.AddComponent(new Image { Texture = GameAssets.Drawn("new best", () => SpriteArt.Button(180, 40, Palette.BodyYellow, Palette.BodyShade)), RaycastTarget = false });
        FillLabel(badge, "New best!", 24, colour: Palette.Ink);
        var best = Label(card, "BestTxt", "", 24, TopCenter, new Vector2(0f, -188f), new Vector2(CardWidth - 20f, 40f), bold: true, colour: Palette.WingCream);
        // Where lives can be had, Continue sits between the best score and Play again.
        ui.continueBtn = Button(card, "ContinueBtn", "Continue (1 life)", 24, Palette.Calm, Palette.CalmDark,
            BottomCenter, new Vector2(0f, 156f), new Vector2(290f, 52f));
        ui.continueBtn.DisabledColor = new Color(0.45f, 0.45f, 0.5f, 0.35f);
        ui.nextBtn = Button(card, "NextBtn", "Play again", 30, Palette.Accent, Palette.AccentDark,
            BottomCenter, new Vector2(0f, 84f), new Vector2(290f, 62f));
        var board = Button(card, "OverLeaderboardBtn", "Leaderboard", 20, Palette.Calm, Palette.CalmDark, BottomLeft, new Vector2(20f, 20f), new Vector2(141f, 50f));
        board.OnClick += ui.OnLeaderboardButton;
        TitleButton(card, OverTitleButtonName, BottomRight, new Vector2(-20f, 20f), new Vector2(141f, 50f));
        ui.overPanel.SetActive(false);
        return (canvas.AddComponent(new ScoreKeeper { bestText = best, newBestBadge = badge }), group);
    }

    private static LeaderboardPanel AddLeaderboard(SceneObject canvas, UiManager ui, ScoreKeeper keeper)
    {
        var card = FadingCard("LeaderboardCard", canvas, TopLeft, new Vector2(Margin, -Margin), new Vector2(CardWidth, 520f));
        card.AddComponent<FocusScope>();
        Label(card, "Title", "Best scores", 34, TopCenter, new Vector2(0f, -16f), new Vector2(CardWidth - 20f, 44f), bold: true);
        var list = Label(card, "List", "", 21, TopLeft, new Vector2(30f, -76f), new Vector2(CardWidth - 44f, 360f), TextAnchor.UpperLeft);
        var back = Button(card, "LeaderboardBackBtn", "Back", 26, Palette.Muted, Palette.MutedDark, BottomCenter, new Vector2(0f, 20f), new Vector2(200f, 56f));
        // The cards on the board's side; the start card and the guide are children of their panels.
        var covered = new List<SceneObject> { ui.overPanel, ui.gaide, ui.startPanel.FindChild("Card")! };
        return canvas.AddComponent(new LeaderboardPanel { card = card, listText = list, backBtn = back, keeper = keeper, covered = covered });
    }

    private static SceneObject AddLives(SceneObject canvas, UiManager ui, GameAssets assets)
    {
        var lives = Node("Lives", canvas, TopRight, new Vector2(-178f, -Margin), new Vector2(128f, 56f));
        lives.AddComponent(new Image { Texture = GameAssets.Drawn("lives backdrop", () => SpriteArt.Panel(128, 56, opacity: 130)), RaycastTarget = false });
        Picture(lives, "Heart", assets.Heart, TopLeft, new Vector2(14f, -6f), new Vector2(44f, 44f));
        ui.hpTxt = Label(lives, "HpTxt", "0", 36, TopLeft, new Vector2(66f, 0f), new Vector2(56f, 56f), TextAnchor.MiddleLeft, bold: true);
        ui.addHpBtn = Button(canvas, "AddHpBtn", "+1 life: watch an advert", 22, Palette.Heart, Palette.AccentDark,
            BottomRight, new Vector2(-Margin, 64f), new Vector2(300f, 56f));
        ui.addHpBtn.SceneObject.SetActive(false);
        return lives;
    }

    private static Button AddOptions(SceneObject canvas, UiManager ui, GameAssets assets, PlayerController player, FaceRig? faceCamera, CoursePace? coursePace)
    {
        ui.optionBtn = Button(canvas, "OptionBtn", "Options", 24, Palette.Muted, Palette.MutedDark, TopRight, new Vector2(-Margin, -Margin), new Vector2(150f, 56f));
        var height = (int)(GameOptionsHeight + (faceCamera is null ? 0 : CameraControls.Height) + ResumeRowHeight);
        ui.OptionBox = Node("OptionBox", canvas, TopRight, new Vector2(-Margin, -80f), new Vector2(BoxWidth, height));
        ui.OptionBox.AddComponent(new Image { Texture = GameAssets.Drawn($"option box {BoxWidth} {height}", () => SpriteArt.Popup((int)BoxWidth, height)) });
        ui.OptionBox.AddComponent<FocusScope>();
        var heading = Label(ui.OptionBox, "Heading", "", 28, TopLeft, new Vector2(24f, -16f), new Vector2(180f, 36f), TextAnchor.MiddleLeft, bold: true);
        var hint = Label(ui.OptionBox, "ResumeHint", "", 16, TopRight, new Vector2(-24f, -16f), new Vector2(130f, 36f), TextAnchor.MiddleRight, colour: Palette.Muted);
        // Two switches a row: the game's own two, then the two beyond it.
        const float column = BoxContentWidth / 2f;
        var soundLabel = AddSwitch(ui.OptionBox, "Sound", 0f, -60f, assets, out ui.soundBtn);
        AddSwitch(ui.OptionBox, "Shake", column, -60f, assets, out ui.shakeBtn);
        var data = Game.Services.DataManager.Instance!;
        AddSwitch(ui.OptionBox, "Rising pace", 0f, -104f, assets, out var pace);
        AddSwitch(ui.OptionBox, "Best score", column, -104f, assets, out var best);
        var click = canvas.GetComponent<AudioSource>();
        pace.SceneObject.AddComponent(new SettingSwitch
        {
            button = pace,
            read = () => data.RisingPace,
            write = on => data.RisingPace = on,
            click = click,
            soundOn = () => data.SoundOn,
            changed = on => coursePace?.rising = on,
        });
        best.SceneObject.AddComponent(new SettingSwitch { button = best, read = () => data.ShowBest, write = on => data.ShowBest = on, click = click, soundOn = () => data.SoundOn });
        const float half = (BoxContentWidth - 8f) / 2f;
        ui.gameCenterBtn = Button(ui.OptionBox, "GameCenterBtn", "Leaderboard", 19, Palette.Calm, Palette.CalmDark,
            TopLeft, new Vector2(BoxMargin, -154f), new Vector2(half, 44f));
        // With a face camera its own back-to-the-menu handler serves.
        TitleButton(ui.OptionBox, OptionsTitleButtonName, TopLeft, new Vector2(BoxMargin + half + 8f, -154f), new Vector2(half, 44f), faceCamera is null ? null : faceCamera.AR.OnBackButton);
        if (faceCamera is not null) CameraControls.Add(ui.OptionBox, -GameOptionsHeight, faceCamera);
        var resume = Button(ui.OptionBox, "ResumeBtn", "", 24, Palette.Accent, Palette.AccentDark, BottomCenter, new Vector2(0f, 18f), new Vector2(BoxContentWidth, 48f));
        resume.OnClick += () => ui.optionBtn.Press();
        ui.OptionBox.AddComponent(new OptionBoxWords { heading = heading, hint = hint, closeLabel = resume.SceneObject.FindChild("Label")!.GetComponent<Text>()!, player = player });
        ui.OptionBox.AddComponent(new SoundDeviceSwitch { soundBtn = ui.soundBtn, label = soundLabel });
        ui.OptionBox.SetActive(false);
        return resume;
    }

    // A half-row that flips its switch: a check box, ticked ("On") or empty ("Off"), and the switch's name.
    private static Text AddSwitch(SceneObject box, string name, float left, float top, GameAssets assets, out Button button)
    {
        const float width = BoxContentWidth / 2f - 4f;
        var node = Node(name.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant() + "Btn", box, TopLeft, new Vector2(BoxMargin + left, top), new Vector2(width, 40f));
        node.AddComponent(new Image { Texture = GameAssets.Drawn($"switch row {width}", () => SpriteArt.RowHighlight((int)width, 40, opacity: 0)) });
        button = node.AddComponent(new Button { HighlightedTexture = GameAssets.Drawn($"switch row lit {width}", () => SpriteArt.RowHighlight((int)width, 40)) });
        foreach (var (face, ticked) in new[] { ("On", true), ("Off", false) })
        {
            var state = Fill(face, node);
            Picture(state, "Box", ticked ? assets.Ticked : assets.Unticked, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f));
            state.SetActive(ticked);
        }
        return Label(node, "Label", name, 18, TopLeft, new Vector2(40f, 0f), new Vector2(width - 40f, 40f), TextAnchor.MiddleLeft, bold: true);
    }

    private static void TitleButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Action? open = null)
    {
        var button = Button(parent, name, "Title screen", 19, Palette.Muted, Palette.MutedDark, anchor, offset, size);
        // Without the title screen in the build list the button has nowhere to go.
        button.Interactable = EngineContext.Current.Scenes.Contains(QuillmereMenuScene.Name);
        button.OnClick += open ?? (() => SceneManager.LoadScene(QuillmereMenuScene.Name));
    }

    private static void AddCrashFlash(SceneObject canvas)
    {
        var flash = Fill("CrashFlash", canvas).AddComponent(new Image { Color = Color.White, RaycastTarget = false });
        canvas.AddComponent(new CrashFlash { flash = flash });
    }
}
