using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The tracker's refined fit of one point set: a pass per search window, in which every point moves to the mode of
/// its expert's response nearest to it and the modes are projected with the experts' weights and the shape prior
/// (<see cref="PriorProjection"/>); on a set tracked on from an earlier frame the first pass takes the move of the
/// whole face instead (<see cref="RigidStep"/>), so a still face is not pulled at by look-alikes in the widest window.
/// A quick fit scores that first window at every other position only (its wide kernel and the narrower windows after
/// it take the mode to the fraction of a unit, and it is three quarters of the fit's multiply-adds), and stops each
/// mode search once it has settled.
/// </summary>
internal sealed class RefinedFit(ShapeModel smodel, PatchModels pmodel) : IDisposable
{
    private const float ClampFactor = 3.0f;
    private readonly Mat none = new();
    private PriorProjection? projection;

    internal Point2d[] Fit(Mat image, Point2d[] init, IReadOnlyList<Size> windows, bool seeded, bool quick = false)
    {
        projection ??= new PriorProjection(smodel, pmodel.patches);
        Point2d[] x = init;
        for (int k = 0; k < windows.Count; k++)
        {
            smodel.calc_params(x, none, ClampFactor);
            Point2d[] shape = smodel.calc_shape();
            bool first = k == 0 && windows.Count > 1;
            bool coarse = quick && first && Math.Min(windows[k].Width, windows[k].Height) >= CoarseWindow;
            Point2d[] modes = pmodel.FindModes(image, shape, windows[k], KernelSigma(windows[k]), coarse, quick);
            x = !seeded && first
                ? RigidStep.Move(shape, modes, pmodel.patches, MatSpans.Floats(pmodel.reference))
                : projection.Project(modes);
        }
        return x;
    }

    // Narrower first windows are searched at every position: their kernels are hardly wider than the coarse grid's spacing.
    internal const int CoarseWindow = 9;

    // The kernel widens with the window: a wide window is for reaching far, a narrow one for the last fraction of a unit.
    internal static float KernelSigma(Size window) => 0.6f + Math.Max(window.Width, window.Height) / 6f;

    public void Dispose() => none.Dispose();
}
