namespace Quillmere.Face.Tracker.Model;

/// <summary>A tracker model file that cannot be loaded; the message names the key path and the fault.</summary>
public sealed class ModelFormatException : Exception
{
    /// <summary>Creates the exception with a message that names where and what went wrong.</summary>
    public ModelFormatException(string message) : base(message) { }

    /// <summary>Creates the exception around the error that stopped the load.</summary>
    public ModelFormatException(string message, Exception inner) : base(message, inner) { }
}
