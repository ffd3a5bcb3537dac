/*
 * Feeds FaceCascade and FacePipeline damaged or oversized cascade files and checks that they
 * answer with a single logged error and detection turned off, not with an exception or a crash.
 * Make turns a short description into a real file or folder in a temporary directory, which
 * Dispose removes with all its content. CascadeFile checks size, form and depth first, and OpenCV
 * gets to judge only what passes. Tracking must go on working without a cascade, from rectangles
 * given by hand.
 */
using OpenCvSharp;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tests.Tracker;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Pipeline;

/// <summary>Cascade files are gone through by a reader with limits before OpenCV, whose loader recurses per level, sees them.</summary>
public sealed class FaceCascadeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-cascade-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The root element adds a level of its own: a depth of 2 gives three nested levels.
    /// </summary>
    private static string Nested(int depth) =>
        "<?xml version=\"1.0\"?><opencv_storage>" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</opencv_storage>";

    /// <summary>
    /// Each row names a kind of file for Make to create and a piece of the reason the log line must
    /// contain. "XML but no cascade" is shallow and well-formed, so it gets past the reader and
    /// fails only in OpenCV.
    /// </summary>
    public static TheoryData<string, string> BadCascades() => new()
    {
        // 50,000 levels overflow the stack of OpenCV's loader, which ends the process.
        { "nested 50,000 deep", "nests its elements deeper than 64 levels" },
        { "cut short", "is not well-formed XML" },
        { "a document type", "is not well-formed XML" },
        { "XML but no cascade", "OpenCV could not read" },
        { "over the size limit", "more than the 16,777,216 it may hold" },
        { "a folder", "is a folder, not a file" },
    };

    private string Make(string kind) => kind switch
    {
        "nested 50,000 deep" => Write("deep.xml", Nested(50_000)),
        "cut short" => Write("short.xml", "<?xml version=\"1.0\"?><opencv_storage><cascade>cut short"),
        "a document type" => Write("dtd.xml", "<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"xx\">]><opencv_storage>&x;</opencv_storage>"),
        "XML but no cascade" => Write("empty.xml", Nested(10)),
        "over the size limit" => Sparse("big.xml", CascadeFile.MaxFileBytes + 1),
        _ => Directory.CreateDirectory(Path.Combine(folder, "cascade.xml")).FullName,
    };

    private string Sparse(string name, long length)
    {
        string path = Path.Combine(folder, name);
        // Setting the length makes a file of the wanted size without writing its content. It is
        // closed before the path is returned, so that the loader can open it.
        using (var file = File.Create(path)) file.SetLength(length);
        return path;
    }

    [Theory]
    [MemberData(nameof(BadCascades))]
    public void A_bad_cascade_turns_detection_off_with_one_line_naming_why(string kind, string reason)
    {
        var log = new LogCapture();
        using var cascade = FaceCascade.Load(Make(kind), "haarcascade_frontalface_alt.xml", log);

        Assert.False(cascade.IsLoaded);
        // Single fails on a second line as well as on none, so one bad file may not be reported
        // twice.
        var (level, line) = Assert.Single(log.Lines);
        Assert.Equal("error", level);
        Assert.StartsWith("The face cascade \"haarcascade_frontalface_alt.xml\" could not be loaded (", line);
        Assert.Contains(reason, line);
        using var gray = new Mat(120, 160, MatType.CV_8UC1, Scalar.All(90));
        // A cascade that failed to load can still be asked for faces; it returns none, so callers
        // need no check of their own.
        Assert.Empty(cascade.Detect(gray, CascadeSettings.FaceCamera));
    }

    [Fact]
    public void Nesting_up_to_the_limit_is_read_and_the_shipped_cascade_loads()
    {
        // MaxDepth - 1 inner elements and the root make exactly MaxDepth levels, the deepest
        // nesting allowed. Null means that no problem was found.
        Assert.Null(CascadeFile.Problem(Write("shallow.xml", Nested(CascadeFile.MaxDepth - 1))));
        var log = new LogCapture();
        using var cascade = FaceCascade.Load(RepositoryData.Path(FaceCascade.FileName), FaceCascade.FileName, log);
        Assert.True(cascade.IsLoaded);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void With_a_bad_cascade_the_pipeline_keeps_its_tracker_and_tracks_what_it_is_given()
    {
        var log = new LogCapture();
        using var pipeline = FacePipeline.Load(RepositoryData.Path("tracker_model.json"), Make("nested 50,000 deep"), FaceCascade.FileName,
            new FaceTrackerParams(), CascadeSettings.FaceCamera, log);
        Assert.False(pipeline.CanDetect);
        using Mat portrait = Cv2.ImRead(RepositoryData.Path("astronaut.png"), ImreadModes.Color);
        using var rgba = new Mat();
        Cv2.CvtColor(portrait, rgba, ColorConversionCodes.BGR2RGBA);
        // With no detector, nothing but a rectangle given by hand can start a fit, so the tracker
        // is seeded before the frame is processed.
        pipeline.Tracker.addPoints([new Rect(150, 60, 180, 180)]);
        Assert.True(pipeline.Process(rgba).Tracked);
        // The one error comes from loading; processing a frame without a cascade must not log
        // another.
        Assert.Single(log.Lines, l => l.Level == "error");
    }
}
