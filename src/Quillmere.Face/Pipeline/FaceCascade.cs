using OpenCvSharp;
using Quillmere.Face.Tracker;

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
    /// The cascade at <paramref name="path"/>. A missing, unreadable or malformed file (checked before OpenCV reads
    /// it: see <see cref="CascadeFile"/>) gives an empty cascade and one error line naming <paramref name="fileName"/>
    /// and the reason, so the pipeline runs on without detection, its tracker untouched.
    /// </summary>
    public static FaceCascade Load(string? path, string fileName, IFaceLog log)
    {
        var classifier = new CascadeClassifier();
        string? problem = path is null ? "no such data file" : CascadeFile.Load(classifier, path);
        if (problem is null) return new FaceCascade(classifier);
        log.Error($"The face cascade \"{fileName}\" could not be loaded ({problem}); faces will not be detected.");
        return new FaceCascade(classifier);
    }

    /// <summary>The faces in <paramref name="gray"/> (8-bit, one channel) as <paramref name="settings"/> search for them; none without a cascade.</summary>
    public Rect[] Detect(Mat gray, CascadeSettings settings) =>
        IsLoaded ? settings.Search(classifier, gray) : [];

    /// <inheritdoc />
    public void Dispose() => classifier.Dispose();
}
