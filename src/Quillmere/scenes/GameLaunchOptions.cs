namespace Quillmere.Scenes;

/// <summary>The command line's wishes for the game scene.</summary>
public sealed record GameLaunchOptions(bool PressStart, bool AutoJump);
