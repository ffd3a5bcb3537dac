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
    /// Settings with the given values; a given <paramref name="ssize"/> list is kept itself (not
    /// copied), otherwise the windows are 21 × 21, 11 × 11, 5 × 5.
    /// </summary>
    public FaceTrackerParams(bool robust = false, int itol = 20, double ftol = 0.001, List<Size>? ssize = null)
    {
        this.robust = robust;
        this.itol = itol;
        this.ftol = ftol;
        this.ssize = ssize ?? [new Size(21, 21), new Size(11, 11), new Size(5, 5)];
    }
}
