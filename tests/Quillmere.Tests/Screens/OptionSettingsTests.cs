/*
 * Opens the option box during flights and over cards, flips its switches and checks the effect on
 * the texts, the pipes, the ground and the stored settings. ToggleOptions both opens and closes
 * the box, so calls come in pairs wherever a flight has to go on afterwards. The pace is tested
 * twice, first as plain arithmetic in CoursePace and then as movement over one fixed step. The
 * second fixture runs the same game with the sound device switched off.
 */
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Game.Services;
using Quillmere.Screens;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Screens;

/// <summary>The option box's words where it stands, and the switches beyond the design: the rising pace, the best score in sight, no sound device.</summary>
public sealed class OptionSettingsTests : GameSceneFixture
{
    private static Button Switch(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    private static string Heading() => SceneObject.Find("OptionBox")!.FindChild("Heading")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The frames after the press give the box time to finish opening or closing before anything
    /// reads it.
    /// </summary>
    private void ToggleOptions()
    {
        Ui.optionBtn.Press();
        Frames(20);
    }

    [Fact]
    public void OverAFlightTheBoxHasPausedIt_OverACardItOnlyCloses()
    {
        ToggleOptions();
        Assert.Equal(("Options", "Close"), (Heading(), Ui.OptionBox.FindChild("ResumeBtn")!.FindChild("Label")!.GetComponent<Text>()!.Value));
        ToggleOptions();

        Ui.startBtn.Press();
        Frames(2);
        ToggleOptions();
        Assert.Equal("Paused", Heading());
        Assert.True(Time.IsPaused);
        ToggleOptions();

        // The box was closed just before this, because a paused flight would never reach its
        // crash.
        StepsUntil(() => Player.GetPlayerState == PlayerState.Death);
        ToggleOptions();
        Assert.Equal("Options", Heading());
    }

    /// <summary>
    /// Each full ten points is one step, up to five. A step adds 0.06 to the speed and takes 0.04
    /// off the room between pairs, and the interval is that room divided by the speed. A score of
    /// 49 gives 4 steps: speed 1.24, room 0.84, interval 0.84 / 1.24. A score of 200 stays at the 5
    /// steps of 50.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(9, 1f, 1f)]
    [InlineData(10, 1.06f, 0.96f / 1.06f)]
    [InlineData(49, 1.24f, 0.84f / 1.24f)]
    [InlineData(50, 1.30f, 0.80f / 1.30f)]
    [InlineData(200, 1.30f, 0.80f / 1.30f)]
    public void TheRisingPaceStepsEveryTenPointsUpToFifty(int score, float speed, float interval)
    {
        var steps = CoursePace.StepsAt(score);
        Assert.Equal(speed, CoursePace.SpeedAfter(steps), 4);
        Assert.Equal(interval, CoursePace.IntervalAfter(steps), 4);
        // The room between pipe pairs shrinks by at most a fifth.
        Assert.InRange(CoursePace.SpeedAfter(steps) * CoursePace.IntervalAfter(steps), 0.8f - 1e-4f, 1f);
    }

    // Off, as it starts, the pipes keep the tuned step past ten points; on, they come faster from ten on.
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.106f)]
    public void TheRisingPaceSwitchSpeedsThePipesAndTheGroundFromTenPointsOnly(bool rising, float step)
    {
        Assert.False(DataManager.Instance!.RisingPace);
        if (rising)
        {
            ToggleOptions();
            Switch("risingpaceBtn").Press();
            Assert.True(DataManager.Instance.RisingPace);
            ToggleOptions();
        }
        Ui.startBtn.Press();
        Player.SceneObject.AddComponent(new AutoJump { course = SceneObject.FindObjectOfType<GroundManager>() });
        StepsUntil(() => Player.Score >= 10, limit: 20000);
        var pipe = SceneObject.FindObjectOfType<GroundManager>()!.Pool.First(p => p.ActiveSelf).Transform;
        // The ground under the pipes keeps their pace, or it would slide against them.
        var ground = SceneObject.Find("Strip")!.GetComponent<ScrollingStrip>()!;
        var (x, offset) = (pipe.Position.X, ground.Offset);
        // Both positions were read just before this single step, so the differences are the
        // distance moved in one step: 0.1 as tuned, or 0.1 * 1.06 = 0.106 after one rise. Pipes
        // move towards lower x while the strip's offset grows, hence the opposite order of the
        // subtractions.
        Engine.Step(FrameClock.FixedStep);
        Assert.Equal(step, x - pipe.Position.X, 4);
        Assert.Equal(step, ground.Offset - offset, 4);
    }

    [Fact]
    public void TheBestScoreShowsOnTheStartCardAndInFlightOnlyWithItsSwitchOn()
    {
        FlyIntoTheGround();
        // Added by hand so that the best is a known 7. With an entry on the board, the empty line
        // below can only come from the switch being off.
        SceneObject.FindObjectOfType<ScoreKeeper>()!.Board.Add(new LeaderboardEntry(7, DateTimeOffset.Now));
        ToggleOptions();
        Ui.nextBtn.Press();
        Frames(2);
        var best = SceneObject.FindObjectOfType<BestScoreShown>()!;
        Assert.Equal("", best.startLine.Value);
        Assert.False(best.corner.ActiveInHierarchy);

        ToggleOptions();
        Switch("bestscoreBtn").Press();
        Frames(1);
        Assert.True(DataManager.Instance!.ShowBest);
        Assert.Equal("Best 7", best.startLine.Value);
        Assert.True(best.corner.ActiveInHierarchy);
    }
}

/// <summary>A machine without a sound device: the sound switch says so and keeps the player's setting.</summary>
public sealed class NoSoundDeviceTests : GameSceneFixture
{
    /// <summary>
    /// The device goes missing after the scene has been loaded but before the box is opened, so the
    /// switch has to notice it in the running game.
    /// </summary>
    [Fact]
    public void TheSoundSwitchShowsNoSoundDeviceGreyedAndUnticked_AndTheSettingStays()
    {
        ((NullAudioBackend)Engine.Audio).HasDevice = false;
        Ui.optionBtn.Press();
        Frames(20);

        Assert.False(Ui.soundBtn.Interactable);
        Assert.False(Ui.soundBtn.SceneObject.FindChild("On")!.ActiveSelf);
        Assert.True(Ui.soundBtn.SceneObject.FindChild("Off")!.ActiveSelf);
        Assert.Equal(SoundDeviceSwitch.NoDevice, Ui.soundBtn.SceneObject.FindChild("Label")!.GetComponent<Text>()!.Value);
        // Pressing a greyed button must change nothing, so the stored setting stays on even though
        // the switch shows Off.
        Ui.soundBtn.Press();
        Assert.True(DataManager.Instance!.SoundOn);
    }
}
