namespace Quillmere.Tools.Training;

/// <summary>How the patch experts are trained.</summary>
/// <param name="TemplateSizes">Template width and height in reference units, per slot.</param>
/// <param name="SearchRadii">Half the side of the trained search window, in reference units, per slot.</param>
/// <param name="Sigma">Width of the ideal peaked response, in reference units.</param>
/// <param name="Ridge">Ridge weight, relative to the mean diagonal of the normal equations.</param>
/// <param name="SlotRidges">Ridge weight per slot, in place of <paramref name="Ridge"/> (null: the same for all).</param>
/// <param name="VariantsPerFace">Augmented copies of every training face (even ones plain, odd ones flipped).</param>
/// <param name="RaiseShare">Share of copies with a synthetic brow raise or frown.</param>
/// <param name="MaxRotationDegrees">Largest rotation of the sampling frame.</param>
/// <param name="MaxScale">Largest relative change of the sampling frame's scale.</param>
/// <param name="MaxNoise">Largest standard deviation of the sensor noise added to a copy, in grey levels.</param>
/// <param name="FarWeight">Extra weight of the positions more than 3 units from the truth (the distractors).</param>
/// <param name="HardNegativeWeight">Weight of a second round on the positions where the first templates answer
/// nearly as well as at the truth (0: no second round).</param>
/// <param name="HardNegativeMargin">How close to the truth's response a distant position must come to count as a hard negative.</param>
/// <param name="HardNegativeSlots">Slots that get the second round.</param>
/// <param name="FadeShare">Share of copies whose brows are faded towards the skin.</param>
/// <param name="BlinkShare">Share of copies whose eyelids are closed, part of the way or shut.</param>
/// <param name="Seed">Seed of every random choice.</param>
public sealed record PatchSettings(
    TemplateSize[] TemplateSizes,
    int[] SearchRadii,
    double Sigma = 0.8,
    double Ridge = 1e-3,
    int VariantsPerFace = 2,
    double RaiseShare = 0.5,
    double MaxRotationDegrees = 15,
    double MaxScale = 0.1,
    double MaxNoise = 3,
    double FarWeight = 1,
    double HardNegativeWeight = 0,
    double HardNegativeMargin = 0.1,
    int[]? HardNegativeSlots = null,
    double FadeShare = 0,
    double[]? SlotRidges = null,
    double BlinkShare = 0,
    uint Seed = 20261222)
{
    /// <summary>The ridge weight of one slot.</summary>
    public double RidgeOf(int slot) => SlotRidges?[slot] ?? Ridge;
}
