/*
 * Checks that the model loader accepts what it should and refuses the rest with a message that
 * names the place of the trouble. Tests start from one small valid model in memory: Mutated
 * changes a fresh copy of its JSON, Write or Load puts the text on disk, and a FaceTracker is
 * built from it. The Malformed table pairs file makers with expected message parts and drives one
 * theory, which also removes the temporary files. The later facts cover the accepting side, such
 * as short data lists, extra keys and unusable cascades. Load deletes its folder before returning,
 * so those tests see only what construction has read.
 */
using System.Text.Json.Nodes;
using OpenCvSharp;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Loading the tracker model file: the schema, the integer-versus-real rule and every refusal.</summary>
public sealed partial class ModelFileTests
{
    // Thirteen points around a circle, centred, so that the similarity modes built from them are orthonormal.
    private static readonly double[] Ring = Enumerable.Range(0, 13)
        .SelectMany(i => new[] { 10 * Math.Cos(i * 2 * Math.PI / 13), 10 * Math.Sin(i * 2 * Math.PI / 13) }).ToArray();

    /// <summary>A valid model with 13 points and 13 patch experts of 7 × 7.</summary>
    private static string BaseModel() => TrackerModelJson.Model(Ring,
        Enumerable.Range(0, 13).Select(i => SpotScene.Blob(7, 1 + 0.1 * i)).ToList(), connections: [0, 1, 2, 3]);

    /// <summary>
    /// The change receives the dictionary under "ft object", not the root, so the keys used in the
    /// cases start at "detector", "smodel" or "pmodel". Cases about the root itself have to write
    /// their JSON by hand.
    /// </summary>
    private static string Mutated(Action<JsonObject> change)
    {
        // Parsing the base model anew for each call gives every case its own tree, so a change
        // made for one case cannot leak into the next.
        JsonNode root = JsonNode.Parse(BaseModel())!;
        change(root["ft object"]!.AsObject());
        return root.ToJsonString();
    }

    /// <summary>
    /// A node parsed from text is written back with the number's own spelling. That keeps 1 apart
    /// from 1.0, and lets 1e5 or 1.0e999 reach the loader unaltered, which the integer-versus-real
    /// cases depend on.
    /// </summary>
    private static JsonNode Raw(string json) => JsonNode.Parse(json)!;

    /// <summary>
    /// Each entry makes its file only when its delegate is called, and its message is a part of the
    /// expected error, not the whole. Several numbers sit just past a limit: 4294967298 is 2^32 + 2
    /// and would become 2 if cut to 32 bits; 79 connections is one more than 13 × 12 / 2 = 78
    /// pairs; 65 is one past the largest template side; and 27 rows cannot be split into pairs of
    /// coordinates. A new entry needs a unique name, and its message should name the path inside
    /// the model.
    /// </summary>
    private static readonly Dictionary<string, (Func<string?> File, string Message)> Malformed = new()
    {
        ["missing file"] = (() => "/nonexistent/tracker_model.json", "cannot be read"),
        ["empty file"] = (() => Write(""), "not valid JSON"),
        ["broken JSON"] = (() => Write("{\"ft object\": {"), "not valid JSON"),
        ["root is a list"] = (() => Write("[1, 2]"), "model root: expected a dictionary, found a list"),
        ["no ft object"] = (() => Write("{\"other\": {}}"), "ft object: missing key"),
        ["ft object is a string"] = (() => Write("{\"ft object\": \"x\"}"), "ft object: expected a dictionary, found a string"),
        ["fname is an integer"] = (() => Write(Mutated(ft => ft["detector"]!["fname"] = Raw("3"))),
            "ft object/detector/fname: expected a string, found an integer"),
        ["offset written as integer"] = (() => Write(Mutated(ft => ft["detector"]!["x offset"] = Raw("1"))),
            "ft object/detector/x offset: expected a real, found an integer"),
        ["offset missing"] = (() => Write(Mutated(ft => ft["detector"]!.AsObject().Remove("z offset"))),
            "ft object/detector/z offset: missing key"),
        ["offset null"] = (() => Write(Mutated(ft => ft["detector"]!["y offset"] = null)),
            "ft object/detector/y offset: expected a real, found null"),
        ["real element written 0"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 12"]!["P"]!["data"]![40] = Raw("0"))),
            "ft object/pmodel/patch 12/P/data[40]: expected a real, found an integer"),
        ["integer element written 1.0"] = (() => Write(Mutated(ft => ft["smodel"]!["C"]!["data"]![1] = Raw("1.0"))),
            "ft object/smodel/C/data[1]: expected an integer, found a real"),
        ["element a string"] = (() => Write(Mutated(ft => ft["smodel"]!["V"]!["data"]![0] = Raw("\"a\""))),
            "ft object/smodel/V/data[0]: expected a real, found a string"),
        ["rows written 2.0"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("2.0"))),
            "ft object/smodel/e/rows: expected an integer, found a real"),
        ["rows in exponent form"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("1e5"))),
            "ft object/smodel/e/rows: expected an integer, found 1e5, which is not a plain 64-bit integer"),
        ["rows beyond 64 bits"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("99999999999999999999"))),
            "not a plain 64-bit integer"),
        ["rows beyond 32 bits"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("4294967298"))),
            "ft object/smodel/e/rows: 4294967298 does not fit a 32-bit integer"),
        ["negative rows"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("-4"))),
            "ft object/smodel/e/rows: must not be negative, found -4"),
        ["negative cols"] = (() => Write(Mutated(ft => ft["pmodel"]!["reference"]!["cols"] = Raw("-1"))),
            "ft object/pmodel/reference/cols: must not be negative"),
        ["absurd size with short data"] = (() => Write(Mutated(ft =>
            {
                // Each side still fits a 32-bit integer, whose maximum is 2,147,483,647, so the
                // refusal has to come from the product. 2,000,000,000 squared is 4 × 10^18, which
                // fits a signed 64-bit integer but not a 32-bit one.
                ft["smodel"]!["V"]!["rows"] = Raw("2000000000");
                ft["smodel"]!["V"]!["cols"] = Raw("2000000000");
            })), "ft object/smodel/V: 4,000,000,000,000,000,000 elements would take the model past its 4,194,304 elements in all"),
        ["matrices that together pass the budget"] = (() => Write(Mutated(ft =>
            {
                // No matrix here is too large alone. Patches 0 to 3 bring the running total to a
                // little over 4,000,000, and patch 4 would take it past 5,000,000, above the limit
                // of 4,194,304. The empty data lists keep the file small, so the declared sizes
                // must be what is counted. The message expected is about size, so the budget has
                // to be checked before the all-zero templates are refused as flat.
                for (int i = 0; i < 5; i++) ft["pmodel"]![$"patch {i}"] = Raw("{\"P\": {\"rows\": 1000, \"cols\": 1000, \"data\": []}}");
            })), "ft object/pmodel/patch 4/P: 1,000,000 elements would take the model past its 4,194,304 elements in all (4,000,"),
        ["data longer than rows × cols"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"]!.AsArray().Add(Raw("1.0")))),
            "ft object/smodel/e/data: 5 elements, more than rows × cols = 4"),
        ["data not a list"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"] = Raw("{}"))),
            "ft object/smodel/e/data: expected a list, found a dictionary"),
        ["real out of range"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"]![0] = Raw("1.0e999"))),
            "ft object/smodel/e/data[0]: the real 1.0e999 is out of range"),
        ["real finite as a double, infinite as a float"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 2"]!["P"]!["data"]![3] = Raw("1.0e39"))),
            "ft object/pmodel/patch 2/P/data[3]: the real 1.0e39 is out of the range of single precision"),
        ["offset infinite as a float"] = (() => Write(Mutated(ft => ft["detector"]!["x offset"] = Raw("1.0e308"))),
            "ft object/detector/x offset: the real 1.0e308 is out of the range of single precision"),
        ["V with an odd row count"] = (() => Write(Mutated(ft => ft["smodel"]!["V"]!["rows"] = Raw("27"))),
            "ft object/smodel/V: 27 rows; a shape has two coordinates (rows) per point"),
        ["detector reference of another point count"] = (() => Write(Mutated(ft => ft["detector"]!["reference"]!["rows"] = Raw("28"))),
            "ft object/detector/reference: 28 × 1; expected 26 × 1, the 13 points of ft object/smodel/V"),
        ["patch reference with two columns"] = (() => Write(Mutated(ft => ft["pmodel"]!["reference"]!["cols"] = Raw("2"))),
            "ft object/pmodel/reference: 26 × 2; expected 26 × 1"),
        ["fewer experts than points"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("12"))),
            "ft object/pmodel/n_patches: 12 experts for the 13 points of ft object/smodel/V"),
        ["e longer than V has columns"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["rows"] = Raw("5"))),
            "ft object/smodel/e: 5 × 1; expected 4 × 1, one variance per column of ft object/smodel/V"),
        ["scale variance that clamps the scale"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"] = Raw("[0.0, 0.0, 0.0, 0.0]"))),
            "ft object/smodel/e/data[0]: the first mode is the shape's scale, which must never be clamped (a negative variance), found 0"),
        ["modes that are not orthonormal"] = (() => Write(Mutated(ft => ft["smodel"]!["V"]!["data"]![0] = Raw("0.9"))),
            "ft object/smodel/V: its columns are not orthonormal (column 0 · column 0 ="),
        ["connections of one column"] = (() => Write(Mutated(ft => ft["smodel"]!["C"] = Raw("{\"rows\": 4, \"cols\": 1, \"data\": [0, 1, 2, 3]}"))),
            "ft object/smodel/C: 4 × 1; expected k × 2, a pair of point indices per row"),
        ["connection to a point the model lacks"] = (() => Write(Mutated(ft => ft["smodel"]!["C"]!["data"]![3] = Raw("13"))),
            "ft object/smodel/C/data[3]: point 13 is not one of the model's points 0 … 12"),
        ["more connections than pairs of points"] = (() => Write(Mutated(ft => ft["smodel"]!["C"]!["rows"] = Raw("79"))),
            "ft object/smodel/C: 79 connections, more than the 78 pairs that 13 points make"),
        ["empty template"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 6"] = Raw("{\"P\": {\"rows\": 0, \"cols\": 0, \"data\": []}}"))),
            "ft object/pmodel/patch 6/P: a template of 0 × 0; templates are 1 to 64 units a side"),
        ["template larger than any search"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 6"] = Raw(TrackerModelJson.RealMatrixObject(65, 3)))),
            "ft object/pmodel/patch 6/P: a template of 65 × 3; templates are 1 to 64 units a side"),
        ["flat template"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 6"] = Raw("{\"P\": {\"rows\": 3, \"cols\": 3, \"data\": []}}"))),
            "ft object/pmodel/patch 6/P: the template is flat (every value 0)"),
        ["zero depth offset"] = (() => Write(Mutated(ft => ft["detector"]!["z offset"] = Raw("0.0"))),
            "ft object/detector/z offset: the starting shape's size must be above 0, found 0"),
        ["zero detector reference"] = (() => Write(Mutated(ft => ft["detector"]!["reference"]!["data"] = Raw("[]"))),
            "ft object/detector/reference: the starting shape spans 0 of the face box"),
        ["zero patch reference"] = (() => Write(Mutated(ft => ft["pmodel"]!["reference"]!["data"] = Raw("[]"))),
            "ft object/pmodel/reference: the reference face is degenerate: its points lie 0 units around their centre"),
        ["a folder in the file's place"] = (() => Directory.CreateTempSubdirectory("quillmere-model-folder-").FullName, "is a folder, not a file"),
        ["a named pipe in the file's place"] = (() => Pipe(), "is a named pipe (FIFO), not a regular file"),
        ["a device in the file's place"] = (() => "/dev/zero", "'/dev/zero' is a device, not a regular file"),
        ["a file over the size limit"] = (() => Sparse(65L << 20), "holds 68,157,440 bytes, more than the 67,108,864 it may hold"),
        ["negative n_patches"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("-1"))),
            "ft object/pmodel/n_patches: must not be negative, found -1"),
        ["n_patches a string"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("\"13\""))),
            "ft object/pmodel/n_patches: expected an integer, found a string"),
        ["patch missing"] = (() => Write(Mutated(ft => ft["pmodel"]!.AsObject().Remove("patch 7"))),
            "ft object/pmodel/patch 7: missing key"),
        ["huge n_patches"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("9000000000000000000"))),
            "ft object/pmodel/patch 13: missing key"),
        ["prior of another mode count"] = (() => Write(Mutated(ft => ft["smodel"]!["prior"] = Raw(TrackerModelJson.RealMatrix(3, 1, [0, 0, 0])))),
            "ft object/smodel/prior: 3 × 1; expected 4 × 1, one precision per column of ft object/smodel/V"),
        ["negative prior"] = (() => Write(Mutated(ft => ft["smodel"]!["prior"] = Raw(TrackerModelJson.RealMatrix(4, 1, [0, 0, -0.5, 0])))),
            "ft object/smodel/prior/data[2]: a prior's precision must not be negative, found -0.5"),
        ["prior an integer"] = (() => Write(Mutated(ft => ft["smodel"]!["prior"] = Raw("0"))),
            "ft object/smodel/prior: expected a dictionary, found an integer"),
        ["zero expert weight"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 3"]!["weight"] = Raw("0.0"))),
            "ft object/pmodel/patch 3/weight: an expert's weight must be above 0, found 0"),
        ["expert weight an integer"] = (() => Write(Mutated(ft => ft["pmodel"]!["patch 3"]!["weight"] = Raw("2"))),
            "ft object/pmodel/patch 3/weight: expected a real"),
        ["smodel a list"] = (() => Write(Mutated(ft => ft["smodel"] = Raw("[]"))),
            "ft object/smodel: expected a dictionary, found a list"),
    };

    /// <summary>
    /// Only the names go to the theory, and the test looks up the entry by name. Each case is
    /// therefore reported under a readable name, and no delegate has to pass through the test
    /// runner.
    /// </summary>
    public static TheoryData<string> MalformedCases() => new(Malformed.Keys);

    /// <summary>
    /// The theory's cleanup deletes a file only when its path lies under the system's temporary
    /// folder, while a test that calls this directly has to delete the file itself.
    /// </summary>
    private static string Write(string text) => TrackerModelJson.WriteTemp(text);

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, and nothing
    /// here does. The loader must therefore recognise the kind of file before opening it, or this
    /// case would hang instead of failing.
    /// </summary>
    private static string Pipe()
    {
        // The random part of the name matters because mkfifo fails when the path already exists.
        string path = Path.Combine(Path.GetTempPath(), $"quillmere-model-{Guid.NewGuid():N}.json");
        // C# has no octal literals, so the mode is converted from text: octal 600 is 384, read and
        // write for the owner alone. mkfifo returns 0 on success, and the assertion stops the case
        // here if no pipe was made.
        Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }

    // A file of the given length that takes no room on the disk.
    private static string Sparse(long length)
    {
        // The caller gives a length just over the limit: 65 shifted left by 20 is 68,157,440
        // bytes, one mebibyte more than the 67,108,864 allowed. The refusal expected is about size
        // and not about invalid JSON, so the length must be checked before the content is parsed.
        string path = Path.Combine(Path.GetTempPath(), $"quillmere-model-{Guid.NewGuid():N}.json");
        // Setting the length extends the file without writing data. The using closes the handle
        // before the path is returned, so the loader does not meet a file still open for writing.
        using (var file = File.Create(path)) file.SetLength(length);
        return path;
    }

    /// <summary>
    /// The marshalling code is generated at build time, which is why both this method and the class
    /// are partial. The path is passed as UTF-8. The function lives in the C library of Unix-like
    /// systems, so the pipe case needs such a system to run.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>
    /// Runs one entry of the table: makes the file, expects construction to throw exactly
    /// ModelFormatException, and compares part of the message. Any other exception type, even a
    /// derived one, fails the case, so a raw JSON or I/O error escaping the loader is caught here.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void Malformed_files_fail_with_a_message_naming_the_place(string name)
    {
        var (file, message) = Malformed[name];
        // The file is made outside the try, so a maker that throws shows its own error and cleanup
        // never runs without a path.
        string? path = file();
        try
        {
            var error = Assert.Throws<ModelFormatException>(() => new FaceTracker(path));
            // A partial match is needed because some messages also carry a temporary path, which
            // differs from run to run.
            Assert.Contains(message, error.Message);
        }
        finally
        {
            // The prefix check keeps the cleanup away from /dev/zero and the nonexistent path,
            // which the test did not create. Directory.Exists returns false for null, so a null
            // path falls through to the second test, which checks for it. The folder is deleted
            // without recursion, which works because the case leaves it empty; the pipe goes the
            // same way as a plain file.
            if (Directory.Exists(path) && path.StartsWith(Path.GetTempPath(), StringComparison.Ordinal)) Directory.Delete(path);
            else if (path != null && path.StartsWith(Path.GetTempPath(), StringComparison.Ordinal)) File.Delete(path);
        }
    }

    /// <summary>
    /// With no path there is no place in a model to name, so the exception says that none was given
    /// and the log carries the hint for the user. Assert.Single also fails if the hint is logged
    /// twice or joined by another line.
    /// </summary>
    [Fact]
    public void A_null_path_logs_the_copy_hint_and_fails()
    {
        var log = new LogCapture();
        var error = Assert.Throws<ModelFormatException>(() => new FaceTracker(null, log));
        Assert.Contains("no path given", error.Message);
        var (level, line) = Assert.Single(log.Lines);
        Assert.Equal("error", level);
        Assert.StartsWith("tracker_model file is not loaded.Please copy", line);
    }

    [Fact]
    public void A_valid_model_loads_every_component()
    {
        using var tracker = Load(BaseModel());
        Assert.Equal(13, tracker.ShapeModel.npts());
        Assert.Equal(13, tracker.PatchModels.n_patches());
        // Index 12 is the last of the 13 experts, so this also shows that reading went through to
        // the end of the list.
        Assert.Equal(new Size(7, 7), tracker.PatchModels.patches[12].patch_size());
        Assert.Equal(MatType.CV_32FC1, tracker.ShapeModel.V.Type());
        Assert.Equal(MatType.CV_32SC1, tracker.ShapeModel.C.Type());
        Assert.Equal(new Point3f(0, 0, 1), tracker.Detector.detector_offset);
        Assert.Equal("haarcascade_frontalface_alt.xml", tracker.Detector.detector_fname);
        // The folder holding the cascade has already been deleted by Load, so a cascade that is
        // not empty must have been read while the tracker was built.
        Assert.False(tracker.Detector.detector.Empty());
        Assert.Empty(tracker.getPoints());
    }

    /// <summary>
    /// The parameter vector is not in the file; its size follows from e, which has 4 rows here, one
    /// per column of V. It must start at zero with that shape.
    /// </summary>
    [Fact]
    public void Parameters_start_as_zeros_with_the_rows_of_e()
    {
        using var tracker = Load(BaseModel());
        Mat p = tracker.ShapeModel.p;
        Assert.Equal((4, 1), (p.Rows, p.Cols));
        Assert.All(p.AsSpan<float>().ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Patch_keys_are_decimal_without_leading_zeros()
    {
        // "patch 10" is the eleventh expert; a decoy "patch 010" of another size is never read.
        string json = Mutated(ft =>
        {
            // The genuine expert is 3 rows by 5 columns and the decoy 9 by 9, so the size read
            // back tells which key was used. OpenCV's Size takes the width first, hence the
            // expected (5, 3).
            ft["pmodel"]!["patch 10"] = Raw(TrackerModelJson.RealMatrixObject(3, 5));
            ft["pmodel"]!["patch 010"] = Raw(TrackerModelJson.RealMatrixObject(9, 9));
        });
        using var tracker = Load(json);
        Assert.Equal(13, tracker.PatchModels.n_patches());
        Assert.Equal(new Size(5, 3), tracker.PatchModels.patches[10].patch_size());

        // With the unpadded key gone, the padded one must not stand in for it: the load fails and
        // names the key that was looked up.
        string onlyPadded = Mutated(ft =>
        {
            ft["pmodel"]!.AsObject().Remove("patch 10");
            ft["pmodel"]!["patch 010"] = Raw(TrackerModelJson.RealMatrixObject(3, 5));
        });
        var error = Assert.Throws<ModelFormatException>(() => Load(onlyPadded));
        Assert.Contains("ft object/pmodel/patch 10: missing key", error.Message);
    }

    [Fact]
    public void A_short_data_list_leaves_the_rest_zero()
    {
        // Two of the four declared values are given, and the others read as 0. The first has to
        // stay negative, since a scale variance of 0 is refused, while zeros in the later places
        // are accepted.
        string json = Mutated(ft => ft["smodel"]!["e"] = Raw("{\"rows\": 4, \"cols\": 1, \"data\": [-1.0, -2.0]}"));
        using var tracker = Load(json);
        Assert.Equal([-1f, -2f, 0f, 0f], tracker.ShapeModel.e.AsSpan<float>().ToArray());
    }

    /// <summary>
    /// Separates two rules: the reader of the patch section accepts a count of 0 and ignores the
    /// keys "patch 0" to "patch 12", while the tracker compares that count with the 13 points of
    /// the shape model and refuses it.
    /// </summary>
    [Fact]
    public void Zero_patches_read_as_an_empty_list_and_higher_keys_are_ignored_but_the_tracker_wants_one_per_point()
    {
        string json = Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("0"));
        // The document must stay open until the read is done, because its root element reads from
        // the document's own memory and is invalid once that is disposed.
        using (var document = System.Text.Json.JsonDocument.Parse(json))
        using (var patches = new PatchModels())
        {
            patches.read(new ModelNode(document.RootElement, "").Child("ft object").Child("pmodel"));
            Assert.Equal(0, patches.n_patches());
        }
        var error = Assert.Throws<ModelFormatException>(() => Load(json));
        Assert.Contains("ft object/pmodel/n_patches: 0 experts for the 13 points", error.Message);
    }

    [Fact]
    public void The_face_pipeline_refuses_a_model_without_the_points_of_the_landmark_layout()
    {
        // The same 13-point model loads in a plain FaceTracker, so the refusal here belongs to the
        // pipeline's own demand for 68 points. The file is written with Write, as Load would build
        // only a tracker, and so this test deletes it itself.
        string path = Write(BaseModel());
        try
        {
            var error = Assert.Throws<ModelFormatException>(() => Quillmere.Face.Pipeline.FacePipeline.Load(path, null,
                "haarcascade_frontalface_alt.xml", new FaceTrackerParams(), Quillmere.Face.Pipeline.CascadeSettings.FaceCamera, new LogCapture()));
            Assert.Equal("ft object/smodel/V: the model has 13 points; the face pipeline reads the 68 of the landmark layout", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Extra_keys_at_any_level_are_ignored_and_reals_may_use_exponents()
    {
        string json = Mutated(ft =>
        {
            ft["comment"] = Raw("\"trained on a laptop\"");
            ft["detector"]!["extra"] = Raw("[1, 2]");
            ft["smodel"]!["V"]!["note"] = Raw("{}");
            // The exponent form is accepted for a real, though the same form is refused for an
            // integer such as rows. 2.5e-1 is 0.25, which single precision holds exactly, so the
            // comparison below needs no tolerance.
            ft["detector"]!["x offset"] = Raw("2.5e-1");
        });
        using var tracker = Load(json);
        Assert.Equal(0.25f, tracker.Detector.detector_offset.X);
    }

    [Fact]
    public void A_missing_cascade_is_not_a_load_failure_but_detect_says_so()
    {
        // The model names a cascade that Load does not put in its folder. Construction still
        // succeeds, and the failure is put off until detect is called, where the message must name
        // the missing file.
        string json = Mutated(ft => ft["detector"]!["fname"] = Raw("\"no_such_cascade.xml\""));
        using var tracker = Load(json);
        using var image = new Mat(40, 40, MatType.CV_8UC1, Scalar.All(0));
        var error = Assert.Throws<InvalidOperationException>(() => tracker.Detector.detect(image, 1.1f, 2, new Size(10, 10)));
        Assert.Contains("no_such_cascade.xml", error.Message);
    }

    [Fact]
    public void A_malformed_cascade_leaves_the_detector_off_with_one_line_and_the_model_loads()
    {
        string json = Mutated(ft => ft["detector"]!["fname"] = Raw("\"broken_cascade_for_tests.xml\""));
        var log = new LogCapture();
        // The broken file is placed beside the model under the name that "fname" now holds, so the
        // loader finds it and fails on its content rather than on its absence.
        using var tracker = Load(json, ("broken_cascade_for_tests.xml", "<?xml version=\"1.0\"?><opencv_storage><cascade>cut short"), log);

        Assert.True(tracker.Detector.detector.Empty());
        var (level, line) = Assert.Single(log.Lines);
        Assert.Equal("error", level);
        // The start and the later part of the line are checked apart, because the temporary
        // folder's path stands between them.
        Assert.StartsWith("ft object/detector/fname: the cascade cannot be used (", line);
        Assert.Contains("broken_cascade_for_tests.xml' is not well-formed XML", line);
        Assert.Equal(13, tracker.ShapeModel.npts());
    }

    // The model's folder holds the cascade its "fname" names, as the shipped data folder does.
    private static FaceTracker Load(string json, (string Name, string Text)? extra = null, IFaceLog? log = null)
    {
        // A fresh folder for each call keeps tests that run at the same time from seeing each
        // other's model or cascade.
        string folder = Directory.CreateTempSubdirectory("quillmere-model-").FullName;
        try
        {
            File.Copy(RepositoryData.Path("haarcascade_frontalface_alt.xml"), Path.Combine(folder, "haarcascade_frontalface_alt.xml"));
            // Written before the tracker is built, as the constructor looks for the cascade at
            // once.
            if (extra is { } file) File.WriteAllText(Path.Combine(folder, file.Name), file.Text);
            string path = Path.Combine(folder, "tracker_model.json");
            File.WriteAllText(path, json);
            return new FaceTracker(path, log);
        }
        finally
        {
            // Runs also when the constructor throws, which several tests expect, so refused models
            // leave no folders behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
