namespace Quillmere.Tools.Training;

/// <summary>How the patch experts are trained.</summary>
/// <param name="TemplateSizes">Template side in reference units, per slot.</param>
/// <param name="SearchRadii">Half the side of the trained search window, in reference units, per slot.</param>
/// <param name="Sigma">Width of the ideal peaked response, in reference units.</param>
/// <param name="Ridge">Ridge weight, relative to the mean diagonal of the normal equations.</param>
/// <param name="VariantsPerFace">Augmented copies of every training face (even ones plain, odd ones flipped).</param>
/// <param name="RaiseShare">Share of copies with a synthetic brow raise or frown.</param>
/// <param name="MaxRotationDegrees">Largest rotation of the sampling frame.</param>
/// <param name="MaxScale">Largest relative change of the sampling frame's scale.</param>
/// <param name="MaxNoise">Largest standard deviation of the sensor noise added to a copy, in grey levels.</param>
/// <param name="FarWeight">Extra weight of the positions more than 3 units from the truth (the distractors).</param>
/// <param name="Seed">Seed of every random choice.</param>
public sealed record PatchSettings(
    int[] TemplateSizes,
    int[] SearchRadii,
    double Sigma = 0.8,
    double Ridge = 1e-3,
    int VariantsPerFace = 2,
    double RaiseShare = 0.5,
    double MaxRotationDegrees = 15,
    double MaxScale = 0.1,
    double MaxNoise = 3,
    double FarWeight = 1,
    uint Seed = 20261222);
