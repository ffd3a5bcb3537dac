namespace Quillmere.Cameras;

/// <summary>Makes the producer a frame source opens for a request (called again on a camera change).</summary>
public interface IFrameProducerFactory
{
    /// <summary>A new, not yet started producer for <paramref name="request"/>.</summary>
    IFrameProducer Create(FrameRequest request);
}
