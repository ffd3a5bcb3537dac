using Quillmere.DemoFace;

namespace Quillmere.Cameras.Choice;

/// <summary>Where the demo face's files are and how it behaves.</summary>
/// <param name="ImagePath">The portrait, or null when the data file lookup found none.</param>
/// <param name="LandmarksPath">Its landmarks, or null.</param>
/// <param name="Schedule">When it raises its brows and blinks.</param>
/// <param name="Seed">Seed of its sensor noise.</param>
/// <param name="Requests">Raises asked for while it plays (the game's pilot), or null.</param>
public sealed record DemoFaceSettings(string? ImagePath, string? LandmarksPath, DemoFaceSchedule Schedule, int Seed = 1, RaiseRequests? Requests = null);
