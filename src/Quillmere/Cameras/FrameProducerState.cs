namespace Quillmere.Cameras;

/// <summary>Life of a frame producer.</summary>
public enum FrameProducerState
{
    /// <summary>Not started, or stopped.</summary>
    Idle,
    /// <summary>Started; the device is opening or running.</summary>
    Running,
    /// <summary>Failed for good; see the producer's error.</summary>
    Failed,
}
