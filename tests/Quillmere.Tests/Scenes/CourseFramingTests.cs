using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Course;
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
        Assert.True(OnScreen(10f - CourseLayout.CapWidth / 2f, 0f).X > Screen.Width);
        Assert.InRange(OnScreen(CourseLayout.PlayerStart.X, CourseLayout.PlayerStart.Y).X, 0f, Screen.Width);
    }
}
