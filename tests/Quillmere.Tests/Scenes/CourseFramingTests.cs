/*
 * Checks that the course's measures and the scene's camera agree: gaps, ground, player and ceiling
 * lie inside the picture, and pipes start outside it. OnScreen projects a world point through the
 * main camera for comparison with the screen's size.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Game.Player;
using Quillmere.Scenes;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Scenes;

public sealed class CourseFramingTests : GameSceneFixture
{
    private static Vector3 OnScreen(float x, float y) => Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0f));

    [Theory]
    [InlineData(-10f, 5f)]
    [InlineData(-10f, 7f)]
    [InlineData(-5f, 5f)]
    [InlineData(-5f, 7f)]
    public void EveryGapTheCourseCanMakeIsOnScreenAboveTheGround(float d, float r)
    {
        // Half a pipe length above the lower pipe's centre is its top edge, and half a length
        // below the upper one's centre is its bottom edge. The four cases are the corners of d
        // from -10 to -5 and r from 5 to 7.
        var gapBottom = d + CourseLayout.PipeLength / 2f;
        var gapTop = PipeGroup.UpperPipeHeight(d, r) - CourseLayout.PipeLength / 2f;

        Assert.InRange(gapTop - gapBottom, CourseLayout.GapTriggerHeight, 6.5f);
        Assert.True(gapBottom > CourseLayout.GroundTop);
        Assert.InRange(OnScreen(-2.5f, gapTop).Y, 0f, Screen.Height);
        Assert.InRange(OnScreen(-2.5f, CourseLayout.GroundTop).Y, 0f, Screen.Height);
    }

    [Fact]
    public void PipesSpawnBeyondTheRightEdge()
    {
        // Half the cap's width is taken off because its left edge would enter the view first.
        Assert.True(OnScreen(10f - CourseLayout.CapWidth / 2f, 0f).X > Screen.Width);
        Assert.InRange(OnScreen(CourseLayout.PlayerStart.X, CourseLayout.PlayerStart.Y).X, 0f, Screen.Width);
    }

    // Seven quick jumps once took the body off the top of the screen, where nothing showed where it was.
    [Fact]
    public void QuickJumpsBumpTheBodyAgainstACeilingThatKeepsItWholeInView_AndTheFlightGoesOn()
    {
        Ui.startBtn.Press();
        var highest = float.MinValue;
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 4 == 0) Player.Jump();
            Frames(1);
            highest = MathF.Max(highest, Player.Transform.Position.Y);
        }

        Assert.Equal(PlayerState.Game, Player.GetPlayerState);
        // The colliding body may miss the ceiling by 0.05 below and 0.2 above. The drawn body has
        // a radius of its own, so it is checked separately against the top of the view.
        Assert.InRange(highest + CourseLayout.PlayerRadius, CourseLayout.CeilingBottom - 0.05f, CourseLayout.CeilingBottom + 0.2f);
        Assert.True(highest + CourseLayout.DrawnBodyRadius <= CourseLayout.CameraPosition.Y + CourseLayout.OrthographicSize, $"the drawn body reaches {highest + CourseLayout.DrawnBodyRadius}");
        Assert.True(OnScreen(CourseLayout.PlayerStart.X, highest + CourseLayout.DrawnBodyRadius).Y <= Screen.Height);
        Frames(30);
        Assert.True(Player.Transform.Position.Y < highest - 1f, "it falls from the ceiling as from any height");
    }
}
