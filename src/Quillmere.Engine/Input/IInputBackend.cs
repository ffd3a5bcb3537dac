namespace Quillmere.Engine;

/// <summary>Reads the device's input once per frame into the queue of an <see cref="InputState"/>.</summary>
public interface IInputBackend
{
    /// <summary>Queues everything that happened since the last poll.</summary>
    void Poll(InputState state);
}
