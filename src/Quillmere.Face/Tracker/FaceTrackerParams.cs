using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>The fitting settings of <see cref="FaceTracker.track"/>.</summary>
public sealed class FaceTrackerParams
{
    /// <summary>Search-window sizes; one fitting pass per entry, in list order.</summary>
    public List<Size> ssize;

    /// <summary>Use the iteratively reweighted fit.</summary>
    public bool robust;

    /// <summary>Most iterations of the robust fit.</summary>
    public int itol;

    /// <summary>The robust fit stops once an iteration's summed point movement is below this.</summary>
    public double ftol;

    /// <summary>
    /// The refined fit (the default; the plain fit only, not the robust one): each point moves to the mode of its
    /// expert's response nearest to it rather than the window's first maximum, the peaks are projected with the
    /// experts' weights and the shape prior of the model, and a set tracked on from an earlier frame takes its first
    /// window's move as the move of the whole face. Off: the classic fit, every point to its whole-unit best match
    /// and every point alike in the projection.
    /// </summary>
    public bool refined;

    /// <summary>
    /// The quick refined fit (the default): the first window (when more windows follow, and 9 units or wider) scored
    /// at every other position along each side, a quarter of that window's work and so half the fit's, and each mode
    /// search stopped once a step moves less than a hundredth of a unit. The points move by a few hundredths of a
    /// pixel. Off: the exact refined fit, every position and every mean-shift step.
    /// </summary>
    public bool quick;

    /// <summary>
    /// A larger second start (the refined fit only; off by default): the first call after a detection also fits from
    /// the seed made 15 % larger about its centre, and keeps the fit whose points the experts agree with most (the mean
    /// of their best responses in the last pass). It costs that call a second fit; calls that track on are unchanged.
    /// Off: one fit from the seed. It fits the points closer, but the first call's higher score moves the face
    /// pipeline's learnt face score, and a bystander's gesture then passed on one validation face: it stays off until
    /// that is mended.
    /// </summary>
    public bool largerStart;

    /// <summary>
    /// Settings with the given values; a given <paramref name="ssize"/> list is kept itself (not
    /// copied), otherwise the windows are 21 × 21, 11 × 11, 5 × 5.
    /// </summary>
    public FaceTrackerParams(bool robust = false, int itol = 20, double ftol = 0.001, List<Size>? ssize = null, bool refined = true,
        bool quick = true, bool largerStart = false)
    {
        this.robust = robust;
        this.itol = itol;
        this.ftol = ftol;
        this.refined = refined;
        this.quick = quick;
        this.largerStart = largerStart;
        this.ssize = ssize ?? [new Size(21, 21), new Size(11, 11), new Size(5, 5)];
    }
}
