using OpenCvSharp;

namespace Quillmere.Face.Pipeline;

/// <summary>What one frame of the face pipeline did and what it tracked: the frame's result, read after the step.</summary>
/// <param name="Detected">The faces of a cascade search were used this frame (searched on it, or on an earlier one when the search runs in the background).</param>
/// <param name="FacesFound">Faces the search found (before auto-reset mode dropped drifted pairs).</param>
/// <param name="Cleared">Auto-reset mode found no face and forgot every tracked one.</param>
/// <param name="Tracked">The tracker refined its point sets (and handed them over).</param>
/// <param name="Seeded">The search seeded new point sets: a face is followed from this frame on (a new one, or one found again).</param>
/// <param name="Lost">The followed face was not where the fit is, check after check: it is forgotten and searched for afresh.</param>
public readonly record struct FaceStep(bool Detected, int FacesFound, bool Cleared, bool Tracked, bool Seeded = false, bool Lost = false)
{
    private readonly IReadOnlyList<Point2d[]>? sets;

    /// <summary>The point sets this frame's fit left, in the tracker's order (the face followed longest first); empty unless <see cref="Tracked"/>.</summary>
    public IReadOnlyList<Point2d[]> Sets
    {
        get => sets ?? [];
        init => sets = value;
    }

    /// <summary>Sets added at the end of <see cref="Sets"/> this frame, beside the faces followed already: faces come into view while every face is followed.</summary>
    public int Added { get; init; }

    /// <summary>
    /// The places, in the last frame's sets, of the sets let go this frame because their fit scored like no face (a
    /// search's box on hair or a shirt beside the faces followed); <see cref="Sets"/> is without them.
    /// </summary>
    public IReadOnlyList<int> Dropped { get; init; } = [];

    /// <summary>The frame in grey as the tracker saw it, before anything was drawn on it (the pipeline's own, rewritten by its next frame); null on a step that saw no frame.</summary>
    public Mat? Gray { get; init; }
}
