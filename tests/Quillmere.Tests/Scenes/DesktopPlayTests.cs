/*
 * Plays the desktop game from the start card into flight through queued clicks and key presses.
 * Input is queued first and takes effect in the frames stepped after it, so a press is followed by
 * Frames before its result is asserted. FlyThroughThreePipes is the shared autopilot: it watches
 * the body and the next gap and calls the jump action the test hands in, so one flight routine
 * serves both mouse and keyboard.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

/// <summary>The game without any face source, played as a desktop player plays it: clicks, or the keyboard alone.</summary>
public sealed class DesktopPlayTests : GameSceneFixture
{
    private static readonly Vector2 Middle = new(640f, 360f);

    private GroundManager Course => SceneObject.FindObjectOfType<GroundManager>()!;

    private void ClickAt(SceneObject uiObject)
    {
        var rect = uiObject.GetComponent<RectTransform>()!.ScreenRect;
        // Screen rectangles run top-down; the pointer counts from the bottom.
        Engine.Input.QueueClick(new Vector2(rect.Center.X, Screen.Height - rect.Center.Y));
        Frames(2);
    }

    // A player's rule of thumb: jump when the body has fallen well below the middle of the next gap.
    private bool WantsToJump() =>
        Player.GetComponent<RigidBody2D>()!.Velocity.Y <= 0f &&
        Player.Transform.Position.Y < (Course.NextGapCentre(Player.Transform.Position.X) ?? 2f) - 1.3f;

    /// <summary>
    /// Asks WantsToJump before each frame, for at most 2000 frames or until the score is 3. That is
    /// false while the body rises and true once it is more than 1.3 below the next gap's centre;
    /// without a gap, 2 stands in for the centre, so it jumps below 0.7. Returns the jumps asked
    /// for, to compare with the player's own count.
    /// </summary>
    private int FlyThroughThreePipes(Action jump)
    {
        var jumps = 0;
        for (var frame = 0; frame < 2000 && Player.Score < 3; frame++)
        {
            // A crash leaves the loop at once, so the state assert below reports it rather than a
            // low score.
            if (Player.GetPlayerState != PlayerState.Game) break;
            if (WantsToJump())
            {
                jump();
                jumps++;
            }
            Frames(1);
        }
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.True(Player.Score >= 3, $"score {Player.Score}");
        return jumps;
    }

    [Fact]
    public void ClicksPlayTheGame_AClickOnTheGameStartsAndEveryClickJumps_AndACardIsNotTheGame()
    {
        var hint = SceneObject.FindObjectOfType<ControlsHint>()!;
        Assert.StartsWith("Click or press Space to fly\n", hint.controlsText.Value);
        Assert.Contains("Pause: Esc", hint.controlsText.Value);
        ClickAt(Ui.startPanel.FindChild("Card")!.FindChild("ControlsTxt")!);
        Assert.True(Ui.startPanel.ActiveSelf);
        Assert.Equal(PlayerState.Start, Player.GetPlayerState);

        Engine.Input.QueueClick(Middle);
        Frames(1);
        Assert.False(Ui.startPanel.ActiveSelf);
        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        Assert.Equal(1, Player.Jumps);
        Frames(1);

        var clicks = FlyThroughThreePipes(() => Engine.Input.QueueClick(Middle));
        // The 1 is the click that began the flight and jumped too; each later click must add
        // exactly one.
        Assert.Equal(1 + clicks, Player.Jumps);
    }

    [Fact]
    public void AClickOnAButtonInFlightIsTheButtons_OptionsAndResumeLiftNothing()
    {
        Engine.Input.QueueClick(Middle);
        Frames(2);
        Assert.Equal((PlayerState.Game, 1), (Player.GetPlayerState, Player.Jumps));

        ClickAt(Ui.optionBtn.SceneObject);
        Assert.True(Ui.OptionsOpen && Time.IsPaused);
        Frames(30);
        ClickAt(Ui.OptionBox.FindChild("ResumeBtn")!);
        Frames(30);
        Assert.False(Ui.OptionsOpen || Time.IsPaused);
        // Still one jump thirty frames after resuming: neither button press reached the player,
        // nor was one held back during the pause.
        Assert.Equal((PlayerState.Game, 1), (Player.GetPlayerState, Player.Jumps));

        Engine.Input.QueueClick(Middle);
        Frames(1);
        Assert.Equal(2, Player.Jumps);
    }

    [Fact]
    public void TheKeyboardAlonePlaysTheGame_EnterStarts_SpaceAndUpJump_EscPausesAndResumes()
    {
        Engine.Input.QueueKeyDown(Key.Enter);
        Frames(1);
        Assert.Equal((PlayerState.Game, 1), (Player.GetPlayerState, Player.Jumps));

        var spaceNext = false;
        FlyThroughThreePipes(() =>
        {
            // The flag is flipped before it is read, so Space comes first, then Up, and so on in
            // turn.
            Engine.Input.QueueKeyDown((spaceNext = !spaceNext) ? Key.Space : Key.Up);
        });

        Engine.Input.QueueKeyDown(Key.Escape);
        Frames(1);
        Assert.True(Ui.OptionsOpen && Time.IsPaused);
        // Taken while paused; the Space queued next and 60 frames must change none of the three.
        var (position, score, steps) = (Player.Transform.Position, Player.Score, Engine.Clock.FixedStepCount);
        Engine.Input.QueueKeyDown(Key.Space);
        Frames(60);
        Assert.Equal(position, Player.Transform.Position);
        Assert.Equal((score, steps), (Player.Score, Engine.Clock.FixedStepCount));

        Engine.Input.QueueKeyDown(Key.Escape);
        Frames(2);
        Assert.False(Time.IsPaused);
        Assert.NotEqual(position, Player.Transform.Position);
    }
}
