using Quillmere.Cameras.Choice;
using Quillmere.Engine;

namespace Quillmere.Cameras;

/// <summary>
/// When the camera fails (it cannot be opened, delivers nothing in time, or is lost), the built-in demo face takes
/// its place from the next frame, and the screen says which camera failed. When the demo face cannot be made
/// either, the game goes on without a face: clicks and keys fly it.
/// </summary>
public sealed class CameraFallback : Component
{
    /// <summary>The frame source whose failures are replaced.</summary>
    public CameraFrameSource source = null!;

    private bool due;

    /// <inheritdoc />
    protected override void Start()
    {
        source.ErrorOccurred += OnError;
        source.FailureReplaced = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => source.ErrorOccurred -= OnError;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!due) return;
        due = false;
        if (source.ProducerFactory is not CameraProducerFactory factory || !factory.CanFallBackToDemo) return;
        factory.FallBackToDemo();
        // One line says what failed, why, and what happens instead.
        Log.Warning($"{factory.DemoReason} ({source.LastErrorMessage.TrimEnd('.')}); the built-in demo face plays instead.");
        source.Initialize();
    }

    // Reopening waits for the next frame: the error arrives while the source is in the middle of its own update.
    private void OnError(ErrorCode code) => due = true;
}
