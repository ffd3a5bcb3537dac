using System.Globalization;
using System.Numerics;
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Player;
using Quillmere.Game.Services;

namespace Quillmere.Screens;

/// <summary>
/// Drives the screens: start, in flight (score and gesture guide), game over (continue, next),
/// the option box with its switches, and the lives display with the add-HP button.
/// </summary>
public sealed class UiManager : Singleton<UiManager>
{
    /// <summary>Opens and closes the option box.</summary>
    public Button optionBtn = null!;
    /// <summary>The leaderboard button.</summary>
    public Button gameCenterBtn = null!;
    /// <summary>Earns a life by a rewarded advert; hidden until one is ready.</summary>
    public Button addHpBtn = null!;
    /// <summary>The sound switch, with children "On" and "Off".</summary>
    public Button soundBtn = null!;
    /// <summary>The shake switch, with children "On" and "Off".</summary>
    public Button shakeBtn = null!;
    /// <summary>Leaves the start screen.</summary>
    public Button startBtn = null!;
    /// <summary>Spends a life to continue the flight.</summary>
    public Button continueBtn = null!;
    /// <summary>Starts over.</summary>
    public Button nextBtn = null!;
    /// <summary>The option box, animated on its Y scale.</summary>
    public SceneObject OptionBox = null!;
    /// <summary>The start screen.</summary>
    public SceneObject startPanel = null!;
    /// <summary>The in-flight screen.</summary>
    public SceneObject gamePanel = null!;
    /// <summary>The gesture guide, shown until the first jump.</summary>
    public SceneObject gaide = null!;
    /// <summary>The guide's picture of a face raising its eyebrows.</summary>
    public Image gaideEye = null!;
    /// <summary>The game-over screen.</summary>
    public SceneObject overPanel = null!;
    /// <summary>The number of lives.</summary>
    public Text hpTxt = null!;
    /// <summary>The score during the flight.</summary>
    public Text gameScoreTxt = null!;
    /// <summary>The score on the game-over screen.</summary>
    public Text overScoreTxt = null!;
    /// <summary>The scene's player, whose jump gate the start button opens; wired by the scene.</summary>
    public PlayerController? player;

    private float adTimer;
    private AudioSource m_audio = null!;
    private DataManager data = null!;
    private bool subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        optionBtn.OnClick += OnOptionBtnClick;
        gameCenterBtn.OnClick += OnGameCenterBtnClick;
        addHpBtn.OnClick += OnAddHpBtnClick;
        soundBtn.OnClick += OnSoundBtnClick;
        shakeBtn.OnClick += OnShakeBtnClick;
        startBtn.OnClick += OnStartBtnClick;
        continueBtn.OnClick += OnContinueBtnClick;
        nextBtn.OnClick += OnNextBtnClick;
        EventCenter.AddListener<int>(EventType.UpdateGameScore, UpdateScoreTxt);
        EventCenter.AddListener<int>(EventType.PlayerDie, PlayerDeath);
        EventCenter.AddListener(EventType.StartGame, HideGaide);
        subscribed = true;
        data = DataManager.Instance!;
        m_audio = GetComponent<AudioSource>()!;
        UpdateHpTxt();
        Time.TimeScale = 1f;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A scene left from the open option box must not leave the next one paused.
        Time.TimeScale = 1f;
        if (!subscribed) return;
        EventCenter.RemoveListener<int>(EventType.UpdateGameScore, UpdateScoreTxt);
        EventCenter.RemoveListener<int>(EventType.PlayerDie, PlayerDeath);
        EventCenter.RemoveListener(EventType.StartGame, HideGaide);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (addHpBtn.SceneObject.ActiveSelf) return;
        adTimer += Time.DeltaTime;
        if (adTimer <= 1f) return;
        var ad = admobdemo.Instance!.ad;
        addHpBtn.SceneObject.SetActive(
            Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone && ad != null && ad.IsRewardedVideoReady());
        adTimer = 0f;
    }

    /// <summary>Redraws the number of lives.</summary>
    public void UpdateHpTxt() => hpTxt.Value = AsText(data.Hp);

    /// <summary>Redraws the in-flight score.</summary>
    public void UpdateScoreTxt(int score) => gameScoreTxt.Value = AsText(score);

    /// <summary>Shows the game-over screen with the final score.</summary>
    public void PlayerDeath(int score)
    {
        gamePanel.SetActive(false);
        overPanel.SetActive(true);
        overScoreTxt.Value = AsText(score);
        continueBtn.Interactable = data.Hp > 0;
    }

    /// <summary>Hides the gesture guide.</summary>
    public void HideGaide() => gaide.SetActive(false);

    private void ShowGaide() => gaide.SetActive(true);

    /// <summary>Whether the option box is open, which pauses the flight and its physics.</summary>
    public bool OptionsOpen => OptionBox.ActiveSelf;

    private void OnOptionBtnClick()
    {
        PlayerBtnSound();
        if (OptionBox.ActiveSelf)
        {
            Time.TimeScale = 1f;
            Tween.ScaleY(OptionBox, 0f, 0.25f, () => OptionBox.SetActive(false));
            return;
        }
        Time.TimeScale = 0f;
        OptionBox.SetActive(true);
        UpdateBtnImage();
        OptionBox.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Tween.ScaleY(OptionBox, 1f, 0.25f, () => OptionBox.Transform.LocalScale = Vector3.One);
    }

    private void OnGameCenterBtnClick() => OnLeaderboardButton();

    /// <summary>What every leaderboard button does (the option box's and the game-over card's): click sound, then the bus's leaderboard event.</summary>
    public void OnLeaderboardButton()
    {
        PlayerBtnSound();
        EventCenter.Broadcast(EventType.OnLeaderBoardClick);
    }

    private void OnAddHpBtnClick()
    {
        PlayerBtnSound();
        EventCenter.Broadcast(EventType.AddHpClick);
    }

    private void OnSoundBtnClick()
    {
        PlayerBtnSound();
        EventCenter.Broadcast(EventType.SoundBtnClick);
        UpdateBtnImage();
    }

    private void OnShakeBtnClick()
    {
        PlayerBtnSound();
        EventCenter.Broadcast(EventType.ShakeBtnClick);
        UpdateBtnImage();
    }

    private void OnStartBtnClick()
    {
        PlayerBtnSound();
        startPanel.SetActive(false);
        gamePanel.SetActive(true);
        ShowGaide();
        if (player != null) player.touchStart = true;
    }

    private void OnContinueBtnClick()
    {
        PlayerBtnSound();
        if (data.Hp < 1) return;
        data.Hp = data.Hp - 1;
        UpdateHpTxt();
        gamePanel.SetActive(true);
        overPanel.SetActive(false);
        EventCenter.Broadcast(EventType.PlayerRevie);
    }

    private void OnNextBtnClick()
    {
        PlayerBtnSound();
        SceneManager.LoadScene(0);
    }

    private void UpdateBtnImage()
    {
        ShowSwitch(soundBtn, data.SoundOn);
        ShowSwitch(shakeBtn, data.ShakeOn);
    }

    private static void ShowSwitch(Button button, bool on)
    {
        button.SceneObject.FindChild("On")!.SetActive(on);
        button.SceneObject.FindChild("Off")!.SetActive(!on);
    }

    private void PlayerBtnSound()
    {
        if (data.SoundOn) m_audio.Play();
    }

    private static string AsText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
