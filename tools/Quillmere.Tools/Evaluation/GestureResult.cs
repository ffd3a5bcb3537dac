namespace Quillmere.Tools.Evaluation;

/// <summary>
/// One face's gesture clips in one mode: the standard clip, and the clip with a bystander (null when not played)
/// with whether the game followed the bystander instead of the player at any time.
/// </summary>
public sealed record GestureResult(GestureScore Clip, GestureScore? Bystander, double Level, bool FollowedBystander = false);
