/*
 * Pins how slot-list text becomes slot indices when there are 68 slots: ranges include both ends,
 * the result is ascending and distinct, and refused text is quoted in the error.
 */
using Quillmere.Tools.Training;

namespace Quillmere.Tests.Tools.Training;

public sealed class SlotListTests
{
    [Theory]
    [InlineData("15-26", new[] { 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26 })]
    [InlineData("46,47,0-2", new[] { 0, 1, 2, 46, 47 })]
    [InlineData("3,3,2-3", new[] { 2, 3 })]
    [InlineData("none", new int[0])]
    public void ReadsRangesInAscendingOrderWithoutRepeats(string text, int[] slots) =>
        Assert.Equal(slots, SlotList.Parse(text, 68));

    [Fact]
    public void AllMeansEverySlot() => Assert.Equal(Enumerable.Range(0, 68), SlotList.Parse("all", 68));

    [Theory]
    [InlineData("")]
    [InlineData("68")]
    [InlineData("26-15")]
    [InlineData("1,,2")]
    [InlineData("-3")]
    [InlineData("brows")]
    public void RejectsAnythingElseByName(string text)
    {
        // With 68 slots the last index is 67, so "68" is out of range, and "26-15" is refused
        // instead of being reversed.
        var error = Assert.Throws<ArgumentException>(() => SlotList.Parse(text, 68));
        Assert.Contains($"\"{text}\"", error.Message);
    }
}
