using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// How the face cascade searches a frame: the scale step, the neighbours a face needs, the flags and the
/// smallest face as a share of the frame's width (both sides from the width). The scenes' settings are written here once.
/// </summary>
public sealed record CascadeSettings(float ScaleFactor, int MinNeighbours, HaarDetectionTypes Flags, double MinimumWidthShare)
{
    /// <summary>
    /// The game's face camera: one face, the biggest, at least 12 % of the frame's width (a face some 30 px between the
    /// eye centres in a 640-wide frame: a player a metre or two back); every other search steps its sizes finer, and
    /// every third also looks for smaller faces.
    /// </summary>
    public static readonly CascadeSettings FaceCamera =
        new(1.1f, 2, HaarDetectionTypes.ScaleImage | HaarDetectionTypes.FindBiggestObject, 0.12) { SmallFaceShare = 0.07, FineScaleFactor = 1.05f };

    /// <summary>The live-camera demonstration: every face of at least 15 % of the width.</summary>
    public static readonly CascadeSettings LiveCamera = new(1.1f, 2, HaarDetectionTypes.ScaleImage, 0.15);

    /// <summary>The still-image demonstration: every face of at least 5 % of the width.</summary>
    public static readonly CascadeSettings StillImage = new(1.1f, 2, HaarDetectionTypes.ScaleImage, 0.05);

    /// <summary>The biggest face searched for as a share of the width (0: no upper bound).</summary>
    public double MaximumWidthShare { get; init; }

    /// <summary>
    /// While no face is followed, every <see cref="SmallFaceSearchEvery"/>th search looks only for the faces between this
    /// share of the width and <see cref="MinimumWidthShare"/> (0: never): small faces cost the cascade several times a
    /// whole search at the usual size, so they are looked for less often.
    /// </summary>
    public double SmallFaceShare { get; init; }

    /// <summary>
    /// The scale step of the searches that take turns with the usual one (0: none). Some faces sit between the usual
    /// step's sizes and gather too few neighbours there on every frame: 3 of 40 validation faces at half a close-up's
    /// size went unfound for two seconds at 1.1 and were found on every frame at 1.05, which costs about twice a search.
    /// </summary>
    public float FineScaleFactor { get; init; }

    /// <summary>This search at the finer step (itself when there is none).</summary>
    public CascadeSettings Finer => FineScaleFactor > 0 ? this with { ScaleFactor = FineScaleFactor } : this;

    /// <summary>How often (in searches) the small faces are looked for.</summary>
    public int SmallFaceSearchEvery { get; init; } = 3;

    /// <summary>The faces <paramref name="cascade"/> finds in <paramref name="gray"/> (8-bit, one channel) with these settings.</summary>
    public Rect[] Search(CascadeClassifier cascade, Mat gray) =>
        CascadeSearch.Run(cascade, gray, ScaleFactor, MinNeighbours, Flags, MinimumSize(gray.Cols), MaximumSize(gray.Cols));

    /// <summary>The smallest face searched for in a frame of <paramref name="columns"/> columns.</summary>
    public Size MinimumSize(int columns)
    {
        int side = (int)(MinimumWidthShare * columns);
        return new Size(side, side);
    }

    /// <summary>The biggest face searched for in a frame of <paramref name="columns"/> columns ((0, 0): no bound).</summary>
    public Size MaximumSize(int columns)
    {
        int side = (int)Math.Ceiling(MaximumWidthShare * columns);
        return new Size(side, side);
    }

    /// <summary>The search for the small faces alone, below this search's smallest.</summary>
    public CascadeSettings SmallFaces => this with { MinimumWidthShare = SmallFaceShare, MaximumWidthShare = MinimumWidthShare * 1.1 };

    /// <summary>The same search for faces of every size between <paramref name="smallest"/> and <paramref name="biggest"/> pixels in a frame of <paramref name="columns"/>.</summary>
    public CascadeSettings Between(double smallest, double biggest, int columns) =>
        this with { MinimumWidthShare = smallest / columns, MaximumWidthShare = biggest / columns };
}
