using OpenCvSharp;

namespace Quillmere.Face.Pipeline;

/// <summary>The frontal-face cascade and its search on an equalised grey frame.</summary>
public sealed class FaceCascade : IDisposable
{
    /// <summary>The cascade file shipped with the app.</summary>
    public const string FileName = "haarcascade_frontalface_alt.xml";

    private readonly CascadeClassifier classifier;

    private FaceCascade(CascadeClassifier classifier) => this.classifier = classifier;

    /// <summary>False when no cascade could be loaded, or once released: a search then finds nothing.</summary>
    public bool IsLoaded => !classifier.IsDisposed && !classifier.Empty();

    /// <summary>
    /// The cascade at <paramref name="path"/>. A missing or unreadable file gives an empty cascade and one
    /// error line naming <paramref name="fileName"/>, so the pipeline runs on without detection instead of failing in it.
    /// </summary>
    public static FaceCascade Load(string? path, string fileName, IFaceLog log)
    {
        var classifier = new CascadeClassifier();
        try
        {
            if (path is not null && classifier.Load(path))
                return new FaceCascade(classifier);
        }
        catch (OpenCVException)
        {
            // Reported below like a missing file.
        }
        log.Error($"The face cascade \"{fileName}\" could not be loaded; faces will not be detected.");
        return new FaceCascade(classifier);
    }

    /// <summary>The faces in <paramref name="gray"/> (8-bit, one channel) as <paramref name="settings"/> search for them; none without a cascade.</summary>
    public Rect[] Detect(Mat gray, CascadeSettings settings) =>
        IsLoaded ? settings.Search(classifier, gray) : [];

    /// <inheritdoc />
    public void Dispose() => classifier.Dispose();
}
