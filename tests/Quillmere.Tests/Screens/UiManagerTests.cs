/*
 * Drives the real game scene headlessly and checks what its panels, buttons and texts do as a
 * flight starts, ends, is continued or is restarted. The three test classes differ in what they
 * hand the fixture: the defaults (desktop, nothing stored), one stored life, or Android. The
 * fixture has loaded the scene and run two frames before a test body begins; the test then presses
 * buttons and lets time pass with Frames (1/60 s each) or StepsUntil (fixed steps). Ui and Player
 * are looked up at each use, so after a reload they mean the new scene's objects.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Screens;

public sealed class UiManagerTests : GameSceneFixture
{
    /// <summary>
    /// Sits on the UiManager's own object and is fetched at each read, so a test that wants to hear
    /// one button must first stop an earlier click.
    /// </summary>
    private AudioSource Click => Ui.GetComponent<AudioSource>()!;

    /// <summary>
    /// Walks the active scene from its roots down and gathers the textures of sprites and images; a
    /// component of another kind, or one without a texture, gives null and is skipped.
    /// </summary>
    private static HashSet<Texture2D> TexturesInUse()
    {
        var textures = new HashSet<Texture2D>();
        void Collect(SceneObject node)
        {
            foreach (var component in node.Components)
                if (((component as SpriteRenderer)?.Texture ?? (component as Image)?.Texture) is { } texture) textures.Add(texture);
            foreach (var child in node.Children) Collect(child);
        }
        foreach (var root in SceneManager.ActiveScene.RootObjects) Collect(root);
        return textures;
    }

    [Fact]
    public void TheSceneStartsOnTheStartScreen()
    {
        Assert.True(Ui.startPanel.ActiveInHierarchy);
        Assert.False(Ui.gamePanel.ActiveSelf);
        Assert.False(Ui.overPanel.ActiveSelf);
        Assert.False(Ui.OptionBox.ActiveSelf);
        Assert.Equal("0", Ui.hpTxt.Value);
    }

    // No advert service on the desktop: lives cannot be earned, so a fresh player sees no heart and no continue.
    [Fact]
    public void OnTheDesktopTheHeartAndContinueShowOnlyWhileLivesAreStored()
    {
        var lives = Ui.hpTxt.SceneObject.Parent!;
        FlyIntoTheGround();
        Assert.False(lives.ActiveSelf);
        Assert.False(Ui.continueBtn.SceneObject.ActiveSelf);
        Assert.True(Ui.nextBtn.IsActiveAndEnabled);

        // The count changes after the death screen is already up, so one frame must be enough for
        // the screen to follow it.
        DataManager.Instance!.Hp = 2;
        Frames(1);
        Assert.True(lives.ActiveSelf);
        Assert.True(Ui.continueBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheStartButtonShowsTheGuideUntilTheFirstJump()
    {
        Ui.startBtn.Press();

        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.True(Ui.gamePanel.ActiveSelf);
        Assert.True(Ui.gaide.ActiveInHierarchy);
        // The jump gate: the press opens it, and the jump below is what ends the guide.
        Assert.True(Player.touchStart);
        Assert.True(Click.IsPlaying);

        Player.Jump();

        Assert.False(Ui.gaide.ActiveSelf);
        Assert.True(Ui.gamePanel.ActiveSelf);
    }

    [Fact]
    public void DeathShowsTheGameOverScreenWithTheScore()
    {
        Ui.startBtn.Press();
        Player.Jump();
        // A made-up running score. The final score below still reads 0, so it is not simply copied
        // from this text.
        Ui.UpdateScoreTxt(-7);
        Assert.Equal("-7", Ui.gameScoreTxt.Value);

        // Nothing jumps again, so the body falls; a body that never dies fails the test after 5000
        // steps instead of hanging it.
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);

        Assert.False(Ui.gamePanel.ActiveSelf);
        Assert.True(Ui.overPanel.ActiveSelf);
        Assert.Equal("0", Ui.overScoreTxt.Value);
        Assert.False(Ui.continueBtn.Interactable);
    }

    [Fact]
    public void WithoutLivesContinueOnlyClicks()
    {
        FlyIntoTheGround();
        // The click is heard only with sound on, so the switch is set here for the assertion on
        // Click to mean anything.
        DataManager.Instance!.SoundOn = true;
        // Without lives the desktop hides the button; should its handler run anyway:
        Ui.continueBtn.SceneObject.SetActive(true);
        Ui.continueBtn.Interactable = true;

        Ui.continueBtn.Press();

        Assert.True(Click.IsPlaying);
        Assert.True(Ui.overPanel.ActiveSelf);
        Assert.Equal(0, DataManager.Instance.Hp);
        // The fixture records only PlayerRevie, so an empty list means that no revival was
        // published.
        Assert.Empty(Published);
    }

    [Fact]
    public void TheSoundButtonClicksOnlyIfSoundWasOnAndShowsTheNewState()
    {
        var sound = Ui.soundBtn.SceneObject;
        Ui.optionBtn.Press();
        // Twenty frames let the box unfold fully; stopping the source then keeps an earlier click
        // from passing for the sound button's.
        Frames(20);
        Click.Stop();

        Ui.soundBtn.Press();
        Assert.True(Click.IsPlaying);
        Assert.False(DataManager.Instance!.SoundOn);
        Assert.False(sound.FindChild("On")!.ActiveSelf);
        Assert.True(sound.FindChild("Off")!.ActiveSelf);

        Click.Stop();
        Ui.soundBtn.Press();

        // The click goes by the state before the press: sound was off, so the press that turns it
        // on is silent.
        Assert.False(Click.IsPlaying);
        Assert.True(DataManager.Instance.SoundOn);
        Assert.True(sound.FindChild("On")!.ActiveSelf);
    }

    [Fact]
    public void TheOptionBoxUnfoldsShowingTheStoredSwitchesAndFoldsAway()
    {
        // Written after the scene has loaded, so the box passes only if it shows the value stored
        // when it opens, not one kept from loading.
        KeyValueStore.SetInt("ShakeOn", 0);

        Ui.optionBtn.Press();
        Assert.True(Ui.OptionBox.ActiveSelf);
        // The box is active at once but flat; its height grows to full scale within 20 frames (a
        // third of a second).
        Assert.Equal(0f, Ui.OptionBox.Transform.LocalScale.Y);
        Assert.False(Ui.shakeBtn.SceneObject.FindChild("On")!.ActiveSelf);
        Assert.True(Ui.shakeBtn.SceneObject.FindChild("Off")!.ActiveSelf);
        Frames(20);
        Assert.Equal(Vector3.One, Ui.OptionBox.Transform.LocalScale);

        Ui.optionBtn.Press();
        // After 8 frames the box is still folding and must stay active; it is switched off only at
        // the end, by frame 20 in all.
        Frames(8);
        Assert.True(Ui.OptionBox.ActiveSelf);
        Frames(12);
        Assert.False(Ui.OptionBox.ActiveSelf);
    }

    [Fact]
    public void OnTheDesktopTheAddLifeButtonNeverShows()
    {
        // Far past the simulated service's one-second load delay, so a slow video cannot be why
        // the button stays hidden.
        AdvertClock = 100;
        Frames(300);
        Assert.False(Ui.addHpBtn.SceneObject.ActiveSelf);
    }

    // The reload builds the scene afresh (a new body, score 0, the same textures); the new scene then presses its own
    // Start, which without a face is the first jump: one press flies again.
    [Fact]
    public void TheNextButtonReloadsTheSceneAndFliesAgainAtOnce()
    {
        FlyIntoTheGround();
        // Kept because Player finds the new scene's body after the reload, and the old one must be
        // shown to be dead.
        var old = Player;
        var textures = TexturesInUse();

        Ui.nextBtn.Press();
        Frames(2);

        // The first argument is the allowed set: a texture in the new scene that the old one did
        // not use fails here.
        Assert.Subset(textures, TexturesInUse());
        Assert.False(old.IsAlive);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal((0, 1), (Player.Score, Player.Jumps));
        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.Single(SceneObject.FindObjectsOfType<UiManager>());
    }
}

public sealed class UiManagerLivesTests : GameSceneFixture
{
    /// <summary>
    /// The life is stored before the scene loads, so the screen already starts at 1.
    /// </summary>
    public UiManagerLivesTests() : base(storedHp: 1) { }

    [Fact]
    public void TheLastLifeContinuesOnceAndThenContinueIsOff()
    {
        Assert.Equal("1", Ui.hpTxt.Value);
        FlyIntoTheGround();
        Assert.True(Ui.continueBtn.Interactable);

        Ui.continueBtn.Press();

        Assert.Equal("0", Ui.hpTxt.Value);
        Assert.Equal(0, DataManager.Instance!.Hp);
        Assert.True(Ui.gamePanel.ActiveSelf);
        Assert.False(Ui.overPanel.ActiveSelf);
        Assert.Equal(new[] { "PlayerRevie" }, Published);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);

        // The revived body falls again without a press; with the only life spent, continue must
        // now be off.
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        Assert.False(Ui.continueBtn.Interactable);
    }
}

public sealed class UiManagerMobileTests : GameSceneFixture
{
    public UiManagerMobileTests() : base(RuntimePlatform.Android) { }

    [Fact]
    public void TheAddLifeButtonShowsOnceAVideoIsReadyAndStays()
    {
        // Frames do not move the advert clock. It still reads 0, short of the one-second load
        // delay, so no video can be ready.
        Frames(40);
        Assert.False(Ui.addHpBtn.SceneObject.ActiveSelf);

        AdvertClock = 2;
        Frames(70);
        Assert.True(Ui.addHpBtn.SceneObject.ActiveSelf);

        Ui.addHpBtn.Press();
        // The clock stays at 2 while these frames run, yet the button must remain and the life be
        // credited.
        Frames(200);
        Assert.True(Ui.addHpBtn.SceneObject.ActiveSelf);
        Assert.Equal("1", Ui.hpTxt.Value);
    }
}
