namespace Quillmere.Face.Pipeline;

/// <summary>What one frame of the face pipeline did.</summary>
/// <param name="Detected">The faces of a cascade search were used this frame (searched on it, or on an earlier one when the search runs in the background).</param>
/// <param name="FacesFound">Faces the search found (before auto-reset mode dropped drifted pairs).</param>
/// <param name="Cleared">Auto-reset mode found no face and forgot every tracked one.</param>
/// <param name="Tracked">The tracker refined its point sets (and handed them over).</param>
public readonly record struct FaceStep(bool Detected, int FacesFound, bool Cleared, bool Tracked);
