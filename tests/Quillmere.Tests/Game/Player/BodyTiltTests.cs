/*
 * Checks that BodyTilt turns the picture by the body's vertical speed, within limits.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Player;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Player;

public sealed class BodyTiltTests : FlightFixture
{
    /// <summary>
    /// Maps angles above 180 to negative ones, so 290 reads as -70.
    /// </summary>
    private float TiltDegrees(Transform picture) => Transform.ToEuler(picture.LocalRotation).Z is var z && z > 180f ? z - 360f : z;

    /// <summary>
    /// Four degrees per unit of speed: 2 gives 8, while 8 would give 32 and stops at 25.
    /// </summary>
    [Theory]
    [InlineData(8f, 25f)]
    [InlineData(2f, 8f)]
    [InlineData(0f, 0f)]
    [InlineData(-30f, -70f)]
    public void ThePictureTiltsWithTheVerticalSpeedWithinLimits(float speed, float degrees)
    {
        var picture = new SceneObject("Sprite", Player.SceneObject);
        picture.AddComponent<BodyTilt>();
        Frames(1);

        Body.Velocity = new Vector2(0f, speed);
        Engine.Step(0f);

        Assert.Equal(degrees, TiltDegrees(picture.Transform), 2);
    }
}
