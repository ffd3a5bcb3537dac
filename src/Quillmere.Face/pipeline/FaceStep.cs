namespace Quillmere.Face.Pipeline;

/// <summary>What one frame of the face pipeline did.</summary>
/// <param name="Detected">The cascade searched this frame.</param>
/// <param name="FacesFound">Faces the search found (before auto-reset mode dropped drifted pairs).</param>
/// <param name="Cleared">Auto-reset mode found no face and forgot every tracked one.</param>
/// <param name="Tracked">The tracker refined its point sets (and handed them over).</param>
public readonly record struct FaceStep(bool Detected, int FacesFound, bool Cleared, bool Tracked);
