namespace Quillmere.App;

/// <summary>A command line that cannot be understood; the message says why.</summary>
public sealed class CommandLineException(string message) : Exception(message);
