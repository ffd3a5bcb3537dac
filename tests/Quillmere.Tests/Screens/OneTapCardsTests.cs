/*
 * Sends key presses and clicks through the engine's input queue and checks that a single one
 * starts a flight with exactly one jump. Do turns a test's text into input, and the Frames call
 * after it lets the engine act on it. After a crash the same press is tried twice, first while the
 * card must ignore it and then once OverCardReady is true.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Screens;

/// <summary>One tap flies, from the start card and from the game-over card, driven through the engine's input as a player drives the window.</summary>
public sealed class OneTapCardsTests : GameSceneFixture
{
    private static readonly Vector2 Middle = new(640f, 360f);

    /// <summary>
    /// Text that is not one of the click cases must name a Key, or Enum.Parse throws.
    /// </summary>
    private void Do(string press)
    {
        switch (press)
        {
            case "click the game": Engine.Input.QueueClick(Middle); break;
            case "click Start": ClickOn(Ui.startBtn.SceneObject); break;
            case "click Play again": ClickOn(Ui.nextBtn.SceneObject); break;
            default: Engine.Input.QueueKeyDown(Enum.Parse<Key>(press)); break;
        }
    }

    /// <summary>
    /// Screen rectangles count rows from the top but the pointer's y counts from the bottom, so the
    /// centre is flipped: row 500 in a window 720 high becomes y 220.
    /// </summary>
    private void ClickOn(SceneObject uiObject)
    {
        var rect = uiObject.GetComponent<RectTransform>()!.ScreenRect;
        Engine.Input.QueueClick(new Vector2(rect.Center.X, Screen.Height - rect.Center.Y));
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Up")]
    [InlineData("W")]
    [InlineData("Enter")]
    [InlineData("click the game")]
    [InlineData("click Start")]
    public void OnePressOnTheStartCardStartsTheFlightWithOneJump(string press)
    {
        Do(press);
        Frames(2);

        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(1, Player.Jumps);
        Assert.False(Ui.gaide.ActiveSelf);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("click the game")]
    [InlineData("click Play again")]
    public void AfterTheCrashOnePressFliesAgain_ButNotBeforeTheCardHasWaitedItsMoment(string press)
    {
        FlyIntoTheGround();
        var crashed = Player;
        var cards = SceneObject.FindObjectOfType<OneTapCards>()!;

        // A late jump of the lost flight, a few frames after the crash.
        Do(press);
        Frames(3);
        Assert.True(Ui.overPanel.ActiveSelf);
        Assert.True(crashed.IsAlive);

        var waited = 0;
        for (; !cards.OverCardReady; waited++) Frames(1);
        // The loop counts only its own frames. The 4 adds the three run after the first press and
        // one more, so 20 loops give 24 / 60 = 0.4 seconds.
        Assert.InRange((waited + 4) / 60f, OneTapCards.IgnoreSeconds - 0.02f, OneTapCards.IgnoreSeconds + 0.05f);
        Do(press);
        Frames(3);

        // The old player is gone because the restart rebuilt the scene, so Player below finds the
        // new one.
        Assert.False(crashed.IsAlive);
        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(1, Player.Jumps);
        Frames(30);
        Assert.True(Player.Transform.Position.Y > 2f, $"the new flight rises at first: y = {Player.Transform.Position.Y}");
    }
}
