using Quillmere.Engine;
using Quillmere.Face;

namespace Quillmere.FaceInput;

/// <summary>The face library's lines in one engine's log (the engine that built the face parts, not whichever runs later).</summary>
public sealed class EngineFaceLog(EngineLog log) : IFaceLog
{
    /// <summary>The log of the engine running now.</summary>
    public static EngineFaceLog Current => new(EngineContext.Current.Log);

    /// <summary>Diagnostics of the tracker go to the log file, not the player's console.</summary>
    public void Info(string line) => log.Debug(line);

    /// <inheritdoc />
    public void Error(string line) => log.Error(line);
}
