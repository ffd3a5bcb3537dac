namespace Quillmere.Scenes;

/// <summary>The game scene as last built from the build list, for the run's summary and the tools that drive it.</summary>
public sealed class GameSceneHandle
{
    /// <summary>What the latest build of the game scene made; null before the first.</summary>
    public GameScene? Current { get; internal set; }
}
