/*
 * Checks LandmarkLayout, which turns 68 labelled face points into 68 slots in another order, and
 * back. FromLabels copies some labels, averages others and resamples the brows, so the tests feed
 * it made-up labels whose expected slots can be worked out by hand. Mirroring, the connection
 * lines and the way back through ToLabels are then checked against that same mapping. Labels and
 * slots are both plain point arrays of 68, so an index means something only together with the
 * numbering it belongs to.
 */
using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Landmarks;

public class LandmarkLayoutTests
{
    // The iBUG 68-point labels' own left-right pairs.
    private static readonly int[] LabelMirror = BuildLabelMirror();

    /// <summary>
    /// Starts from the identity, so a label that no Pair call names, such as 8 or 27, stays its own
    /// mirror. Pair writes both directions at once, which keeps the table its own inverse.
    /// </summary>
    private static int[] BuildLabelMirror()
    {
        var m = Enumerable.Range(0, 68).ToArray();
        void Pair(int a, int b) { m[a] = b; m[b] = a; }
        for (int k = 0; k < 8; k++) Pair(k, 16 - k);
        // The brows pair from their outer ends inwards: k = 0 joins 17 with 26, and k = 4 joins 21
        // with 22.
        for (int k = 0; k < 5; k++) Pair(17 + k, 26 - k);
        Pair(31, 35); Pair(32, 34);
        Pair(36, 45); Pair(37, 44); Pair(38, 43); Pair(39, 42); Pair(40, 47); Pair(41, 46);
        Pair(48, 54); Pair(49, 53); Pair(50, 52); Pair(55, 59); Pair(56, 58);
        Pair(60, 64); Pair(61, 63); Pair(65, 67);
        return m;
    }

    // Distinct, irregular label positions so that every slot formula shows.
    private static Point2d[] Labels() =>
        Enumerable.Range(0, 68).Select(k => new Point2d(10 + 3 * k + (k * 7 % 5), 200 - 2 * k + (k * 11 % 7))).ToArray();

    [Fact]
    public void MirrorMappingIsAnInvolution()
    {
        var mirror = LandmarkLayout.Mirror;
        Assert.Equal(68, mirror.Count);
        // Going through the mirror twice must lead home for each slot. The fixed pairs below are
        // needed too, since the identity table would pass this loop.
        for (int k = 0; k < 68; k++)
            Assert.Equal(k, mirror[mirror[k]]);
        Assert.Equal(36, mirror[31]);
        Assert.Equal(16, mirror[22]);
        Assert.Equal(67, mirror[67]);
    }

    [Fact]
    public void FlippingLabelsAndMappingEqualsMappingAndFlipping()
    {
        var labels = Labels();
        const double axis = 125;
        var flippedLabels = new Point2d[68];
        // A reflected point must also move to its partner's index, because the left eye of the
        // flipped picture is the right eye of the original one. With the axis at 125, label 0 at x
        // = 10 lands at 250 - 10 = 240, under index 16.
        for (int k = 0; k < 68; k++)
            flippedLabels[LabelMirror[k]] = new Point2d(2 * axis - labels[k].X, labels[k].Y);
        var viaLabels = LandmarkLayout.FromLabels(flippedLabels);
        var viaSlots = LandmarkLayout.Flip(LandmarkLayout.FromLabels(labels), axis);
        for (int k = 0; k < 68; k++)
        {
            Assert.Equal(viaLabels[k].X, viaSlots[k].X, 9);
            Assert.Equal(viaLabels[k].Y, viaSlots[k].Y, 9);
        }
    }

    /// <summary>
    /// Each row gives a slot and the labels whose mean it must be; a single label means a plain
    /// copy. Slot 28 averages labels 37 at (125, 127) and 38 at (125, 129), which gives (125, 128).
    /// Brow slots appear here only at the ends of the brows, since the ones between are resampled.
    /// </summary>
    public static TheoryData<int, int[]> SingleOrMeanSlots => new()
    {
        { 0, [1] }, { 14, [15] }, { 46, [0] }, { 47, [16] },
        { 15, [26] }, { 20, [22] }, { 21, [17] }, { 26, [21] },
        { 27, [36] }, { 28, [37, 38] }, { 29, [39] }, { 30, [40, 41] }, { 31, [36, 39] },
        { 32, [45] }, { 33, [43, 44] }, { 34, [42] }, { 35, [46, 47] }, { 36, [42, 45] },
        { 37, [27] }, { 40, [29, 30] }, { 41, [31] }, { 45, [35] },
        { 48, [48] }, { 51, [51] }, { 54, [54] }, { 56, [56] }, { 57, [57] }, { 59, [59] },
        { 60, [61] }, { 62, [63] }, { 63, [65] }, { 65, [67] },
        { 66, [60, 61, 62, 63, 64, 65, 66, 67] }, { 67, [30] },
    };

    [Theory]
    [MemberData(nameof(SingleOrMeanSlots))]
    public void SlotsComeFromTheirLabels(int slot, int[] labelIndices)
    {
        var labels = Labels();
        var slots = LandmarkLayout.FromLabels(labels);
        Assert.Equal(labelIndices.Average(i => labels[i].X), slots[slot].X, 9);
        Assert.Equal(labelIndices.Average(i => labels[i].Y), slots[slot].Y, 9);
    }

    [Fact]
    public void BrowSlotsAreEvenlySpacedAlongTheBrowCurve()
    {
        var labels = Labels();
        for (int k = 0; k < 5; k++)
        {
            // Labels 17 to 21 are evenly spaced from 10 to 50, but 22 to 26 lie at 100, 105, 110,
            // 125 and 140. The uneven brow shows that slots are spaced by length along the curve
            // and not by label index.
            labels[17 + k] = new Point2d(10 + 10 * k, 50);
            labels[22 + k] = new Point2d(100 + (k < 2 ? 5 * k : 10 + 15 * (k - 2)), 50);
        }
        var slots = LandmarkLayout.FromLabels(labels);
        for (int k = 0; k < 6; k++)
        {
            // Six slots on a brow 40 long are 8 apart. Slots 21 to 26 run from x = 10 up to 50,
            // while slots 15 to 20 run from 140 down to 100.
            Assert.Equal(10 + 8 * k, slots[21 + k].X, 9);
            Assert.Equal(140 - 8 * k, slots[15 + k].X, 9);
            Assert.Equal(50, slots[15 + k].Y, 9);
        }
    }

    [Fact]
    public void ConnectionsJoinValidSlotsAndCoverEveryPointButTheCentres()
    {
        var used = LandmarkLayout.Connections.SelectMany(c => new[] { c.From, c.To }).ToHashSet();
        Assert.All(used, s => Assert.InRange(s, 0, 67));
        var unused = Enumerable.Range(0, 68).Where(s => !used.Contains(s)).ToArray();
        // The slots left out are means: 31 and 36 each lie midway between the two corners of an
        // eye, and 66 is the mean of the eight inner mouth labels.
        Assert.Equal([31, 36, 66], unused);
    }

    [Fact]
    public void LabelsMadeFromSlotsGiveTheSameSlotsBack()
    {
        var slots = LandmarkLayout.FromLabels(SchematicFace.Labels());
        var again = LandmarkLayout.FromLabels(LandmarkLayout.ToLabels(slots));
        for (int k = 0; k < 68; k++)
        {
            // Brows are resampled twice; the mouth centre averages two placed corners.
            double tolerance = k is >= 15 and <= 26 ? 0.5 : k == 66 ? 1.0 : 1e-9;
            Assert.True(LandmarkLayout.Distance(slots[k], again[k]) <= tolerance, $"slot {k} moved {LandmarkLayout.Distance(slots[k], again[k]):F3}");
        }
    }

    [Fact]
    public void LabelsTheSlotsKeepComeBackAndPlacedLidPointsSitOnTheirSide()
    {
        var labels = SchematicFace.Labels();
        var again = LandmarkLayout.ToLabels(LandmarkLayout.FromLabels(labels));
        // Labels that survive the round trip exactly. Missing are the inner brow labels 18 to 20
        // and 23 to 25, the eight lid labels, and the mouth corners 60 and 64: the slots hold
        // these only resampled or within a mean, so ToLabels has to place them anew.
        int[] kept = [.. Enumerable.Range(0, 17), 17, 21, 22, 26, .. Enumerable.Range(27, 10), 39, 42, 45, .. Enumerable.Range(48, 12), 61, 62, 63, 65, 66, 67];
        Assert.All(kept, k => Assert.True(LandmarkLayout.Distance(labels[k], again[k]) < 1e-9, $"label {k}"));
        // Each placed lid point is nearer its own eye corner than its partner is.
        foreach (var (near, far, corner) in new[] { (37, 38, 36), (41, 40, 36), (44, 43, 45), (46, 47, 45) })
            Assert.True(LandmarkLayout.Distance(again[near], labels[corner]) < LandmarkLayout.Distance(again[far], labels[corner]), $"label {near}");
    }

    [Fact]
    public void WrongLabelCountIsRefused()
    {
        // Five points stand for a wrong count; the message must name the count that is wanted.
        var error = Assert.Throws<ArgumentException>(() => LandmarkLayout.FromLabels(new Point2d[5]));
        Assert.Contains("68", error.Message);
    }
}
