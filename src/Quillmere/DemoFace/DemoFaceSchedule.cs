namespace Quillmere.DemoFace;

/// <summary>
/// When the demo face raises its brows and blinks, as pure functions of the frame clock so that tests
/// can count the raises. A raise lasts <see cref="RaiseSeconds"/> with short smooth ramps; blinks fall
/// between raises (one due during a raise waits until just after it).
/// </summary>
public sealed class DemoFaceSchedule
{
    /// <summary>Length of a raise, ramps included.</summary>
    public const double RaiseSeconds = 0.5;

    /// <summary>Length of each ramp of a raise.</summary>
    public const double RaiseRampSeconds = 0.1;

    /// <summary>Length of a blink (closing, closed, opening).</summary>
    public const double BlinkSeconds = 0.15;

    private const double BlinkGapAfterRaise = 0.3;

    /// <summary>A schedule with raises every <paramref name="raisePeriodSeconds"/> from <paramref name="firstRaiseSeconds"/>, or none.</summary>
    public DemoFaceSchedule(bool withRaises = true, double firstRaiseSeconds = 2.5, double raisePeriodSeconds = 3.0,
        double firstBlinkSeconds = 1.1, double blinkPeriodSeconds = 4.7)
    {
        if (raisePeriodSeconds <= RaiseSeconds + BlinkSeconds + BlinkGapAfterRaise)
            throw new ArgumentOutOfRangeException(nameof(raisePeriodSeconds), "raises must leave room for a blink between them");
        WithRaises = withRaises;
        FirstRaiseSeconds = firstRaiseSeconds;
        RaisePeriodSeconds = raisePeriodSeconds;
        FirstBlinkSeconds = firstBlinkSeconds;
        BlinkPeriodSeconds = blinkPeriodSeconds;
    }

    /// <summary>Whether the face raises its brows at all (off for the neutral clip).</summary>
    public bool WithRaises { get; }

    /// <summary>Start of the first raise, in seconds of the frame clock.</summary>
    public double FirstRaiseSeconds { get; }

    /// <summary>Time from one raise's start to the next.</summary>
    public double RaisePeriodSeconds { get; }

    /// <summary>Start of the first blink.</summary>
    public double FirstBlinkSeconds { get; }

    /// <summary>Time between blinks (before any postponement).</summary>
    public double BlinkPeriodSeconds { get; }

    /// <summary>How far the brows are raised at <paramref name="t"/>: 0 at rest, 1 fully raised.</summary>
    public double RaiseAmount(double t)
    {
        if (!WithRaises || t < FirstRaiseSeconds) return 0;
        return RaiseShape((t - FirstRaiseSeconds) % RaisePeriodSeconds);
    }

    /// <summary>How far the brows are raised <paramref name="phase"/> seconds into a raise: smooth ramps up and down, 0 outside it.</summary>
    public static double RaiseShape(double phase)
    {
        if (phase < 0 || phase >= RaiseSeconds) return 0;
        if (phase < RaiseRampSeconds) return SmoothStep(phase / RaiseRampSeconds);
        if (phase > RaiseSeconds - RaiseRampSeconds) return SmoothStep((RaiseSeconds - phase) / RaiseRampSeconds);
        return 1;
    }

    /// <summary>How far the upper lids are closed at <paramref name="t"/>: 0 open, 1 shut.</summary>
    public double BlinkAmount(double t)
    {
        foreach (var start in BlinkStartTimes(t + BlinkSeconds))
        {
            var phase = t - start;
            if (phase < 0 || phase >= BlinkSeconds) continue;
            var third = BlinkSeconds / 3;
            if (phase < third) return SmoothStep(phase / third);
            if (phase < 2 * third) return 1;
            return SmoothStep((BlinkSeconds - phase) / third);
        }
        return 0;
    }

    /// <summary>Start times of the raises that begin before <paramref name="untilSeconds"/>.</summary>
    public IEnumerable<double> RaiseStartTimes(double untilSeconds)
    {
        if (!WithRaises) yield break;
        for (var k = 0; ; k++)
        {
            var start = FirstRaiseSeconds + k * RaisePeriodSeconds;
            if (start >= untilSeconds) yield break;
            yield return start;
        }
    }

    /// <summary>Number of raises that begin in [<paramref name="fromSeconds"/>, <paramref name="untilSeconds"/>).</summary>
    public int RaiseCount(double fromSeconds, double untilSeconds) =>
        RaiseStartTimes(untilSeconds).Count(start => start >= fromSeconds);

    /// <summary>Start times of the blinks that begin before <paramref name="untilSeconds"/>.</summary>
    public IEnumerable<double> BlinkStartTimes(double untilSeconds)
    {
        for (var k = 0; ; k++)
        {
            var start = PostponedPastRaise(FirstBlinkSeconds + k * BlinkPeriodSeconds);
            if (start >= untilSeconds) yield break;
            yield return start;
        }
    }

    private double PostponedPastRaise(double blinkStart)
    {
        if (!WithRaises || blinkStart + BlinkSeconds <= FirstRaiseSeconds) return blinkStart;
        var raiseIndex = Math.Floor((blinkStart + BlinkSeconds - FirstRaiseSeconds) / RaisePeriodSeconds);
        var raiseStart = FirstRaiseSeconds + raiseIndex * RaisePeriodSeconds;
        var raiseEnd = raiseStart + RaiseSeconds;
        return blinkStart < raiseEnd ? raiseEnd + BlinkGapAfterRaise : blinkStart;
    }

    private static double SmoothStep(double x) => x * x * (3 - 2 * x);
}
