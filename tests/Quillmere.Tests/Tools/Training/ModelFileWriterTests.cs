/*
 * Pins the text that ModelFileWriter.Real gives for a number, and its refusal of NaN and infinity.
 */
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

public class ModelFileWriterTests
{
    /// <summary>
    /// A whole mantissa gets ".0" even before an exponent: 1e-7 becomes 1.0e-07. A positive
    /// exponent has no plus sign, as in -2.0e20.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1.0")]
    [InlineData(0.0, "0.0")]
    [InlineData(-3.0, "-3.0")]
    [InlineData(0.25, "0.25")]
    [InlineData(1.5e-5, "1.5e-05")]
    [InlineData(1e-7, "1.0e-07")]
    [InlineData(-2e20, "-2.0e20")]
    public void RealsAlwaysCarryADecimalPoint(double value, string text)
    {
        Assert.Equal(text, ModelFileWriter.Real(value));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void NonFiniteRealsAreRefused(double value)
    {
        Assert.Throws<ArgumentException>(() => ModelFileWriter.Real(value));
    }
}
