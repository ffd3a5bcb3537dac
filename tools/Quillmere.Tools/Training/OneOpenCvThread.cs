using OpenCvSharp;

namespace Quillmere.Tools.Training;

/// <summary>
/// OpenCV runs on one thread while this lives, and on as many as before afterwards. The cascade's own
/// threads hand in candidate boxes in any order and their grouping depends on it, so anything made from
/// its boxes would change with the core count.
/// </summary>
public sealed class OneOpenCvThread : IDisposable
{
    private readonly int threads = Cv2.GetNumThreads();

    /// <summary>Sets OpenCV to one thread.</summary>
    public OneOpenCvThread() => Cv2.SetNumThreads(1);

    /// <inheritdoc />
    public void Dispose() => Cv2.SetNumThreads(threads);
}
