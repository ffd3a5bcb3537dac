namespace Quillmere.Engine;

/// <summary>One entry of the build list: the scene's index, its name, and the code that builds its objects.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build);
