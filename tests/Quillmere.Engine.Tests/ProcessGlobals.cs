namespace Quillmere.Engine.Tests;

/// <summary>
/// The test classes that use what the process holds once (the current engine, and through it the scene-wide
/// singletons and the event bus; the console; environment variables) run one after another in this collection;
/// every other class runs beside them, in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessGlobals
{
    /// <summary>The collection's name.</summary>
    public const string Name = "process globals";
}
