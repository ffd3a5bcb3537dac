namespace Quillmere.DemoFace;

/// <summary>
/// Slight natural head motion of the demo face: slow, incommensurate sways of about a pixel or two and a
/// degree or so, as a pure function of time. Per camera frame the face moves well under a pixel.
/// </summary>
public static class HeadMotion
{
    /// <summary>Offset in frame pixels and rotation in degrees at <paramref name="t"/> seconds.</summary>
    public static (double Dx, double Dy, double AngleDegrees) At(double t)
    {
        const double tau = 2 * Math.PI;
        var dx = 1.2 * Math.Sin(tau * 0.23 * t) + 0.5 * Math.Sin(tau * 0.61 * t + 1.0);
        var dy = 0.8 * Math.Sin(tau * 0.17 * t + 2.0) + 0.3 * Math.Sin(tau * 0.53 * t);
        var angle = 1.2 * Math.Sin(tau * 0.13 * t + 0.5) + 0.4 * Math.Sin(tau * 0.41 * t);
        return (dx, dy, angle);
    }
}
