/*
 * Exercises the tracker's model loader by writing JSON model files to temporary places and
 * constructing a FaceTracker on them. One generated valid model, BaseModel, is the source of
 * nearly all cases: Mutated parses a fresh copy, changes one spot and returns the text. The broken
 * variants sit in a table keyed by case name, and a single theory runs them and compares the error
 * with the exact place in the file. The tests that need a working tracker go through Load, which
 * puts the cascade beside the model, because the detector's "fname" is looked up there.
 */
using Quillmere.Tests.Fixtures;
using System.Text.Json.Nodes;
using OpenCvSharp;
using Quillmere.Face.Tracker;
using Quillmere.Face.Tracker.Model;
using Xunit;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Loading the tracker model file: the schema, the integer-versus-real rule and every refusal.</summary>
public sealed class ModelFileTests
{
    /// <summary>
    /// Holds x and y alternately, so 13 points give 26 numbers. The angle ends at 12 × 0.5 = 6
    /// radians, just short of a full turn of about 6.28, so no two points coincide.
    /// </summary>
    private static readonly double[] Ring = Enumerable.Range(0, 13)
        .SelectMany(i => new[] { 10 * Math.Cos(i * 0.5), 10 * Math.Sin(i * 0.5) }).ToArray();

    /// <summary>A valid model with 13 points and 13 patch experts of 7 × 7.</summary>
    private static string BaseModel() => TrackerModelJson.Model(Ring,
        Enumerable.Range(0, 13).Select(i => SpotScene.Blob(7, 1 + 0.1 * i)).ToList(), connections: [0, 1, 2, 3]);

    /// <summary>
    /// Reparses the base model on each call, so a change made for one case can't leak into another.
    /// The callback receives the "ft object" dictionary, not the root.
    /// </summary>
    private static string Mutated(Action<JsonObject> change)
    {
        // Numbers that come from parsed text keep their spelling when written out again, so the
        // reals of the base model stay reals after the round trip.
        JsonNode root = JsonNode.Parse(BaseModel())!;
        change(root["ft object"]!.AsObject());
        return root.ToJsonString();
    }

    /// <summary>
    /// Parses a literal instead of assigning a C# number, because the spelling is what is under
    /// test: a double 1.0 would be serialised as 1, which the loader takes for an integer. It also
    /// yields a new node per call, as a JsonNode can have only one parent.
    /// </summary>
    private static JsonNode Raw(string json) => JsonNode.Parse(json)!;

    /// <summary>
    /// Maps a case name to a function that makes the file and to a fragment of the expected
    /// message. The functions run only when their case does, so building the table writes nothing.
    /// Some numbers are chosen for their limits: 4294967298 is 2^32 + 2 and would turn into 2 if
    /// cut to 32 bits, and the huge "n_patches" must end at "patch 13", the first key the model
    /// lacks, not in an attempt to reserve room for that many experts.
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
                // Each factor fits a 32-bit integer, but the product, 4 × 10^18, fits only 64
                // bits. The loader has to compute it wide and refuse it by its size, although the
                // data list itself is short.
                ft["smodel"]!["V"]!["rows"] = Raw("2000000000");
                ft["smodel"]!["V"]!["cols"] = Raw("2000000000");
            })), "ft object/smodel/V: rows × cols = 4000000000000000000 is more than"),
        ["data longer than rows × cols"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"]!.AsArray().Add(Raw("1.0")))),
            "ft object/smodel/e/data: 5 elements, more than rows × cols = 4"),
        ["data not a list"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"] = Raw("{}"))),
            "ft object/smodel/e/data: expected a list, found a dictionary"),
        ["real out of range"] = (() => Write(Mutated(ft => ft["smodel"]!["e"]!["data"]![0] = Raw("1.0e999"))),
            "ft object/smodel/e/data[0]: the real 1.0e999 is out of range"),
        ["negative n_patches"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("-1"))),
            "ft object/pmodel/n_patches: must not be negative, found -1"),
        ["n_patches a string"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("\"13\""))),
            "ft object/pmodel/n_patches: expected an integer, found a string"),
        ["patch missing"] = (() => Write(Mutated(ft => ft["pmodel"]!.AsObject().Remove("patch 7"))),
            "ft object/pmodel/patch 7: missing key"),
        ["huge n_patches"] = (() => Write(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("9000000000000000000"))),
            "ft object/pmodel/patch 13: missing key"),
        ["smodel a list"] = (() => Write(Mutated(ft => ft["smodel"] = Raw("[]"))),
            "ft object/smodel: expected a dictionary, found a list"),
    };

    /// <summary>
    /// Passes on only the names, since plain strings let the runner list and select each case
    /// separately, which functions would not.
    /// </summary>
    public static TheoryData<string> MalformedCases() => new(Malformed.Keys);

    /// <summary>
    /// Returns the path of the new file. The caller has to delete it, which the theory does in its
    /// finally block.
    /// </summary>
    private static string Write(string text) => TrackerModelJson.WriteTemp(text);

    /// <summary>
    /// Runs once per key of the table, so a new refusal needs only a new entry there.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void Malformed_files_fail_with_a_message_naming_the_place(string name)
    {
        // Looks the case up again by its name; the file comes into being with the call on the next
        // line.
        var (file, message) = Malformed[name];
        string? path = file();
        try
        {
            // The constructor itself reads and checks the file, so no tracker exists after the
            // throw and nothing needs disposing.
            var error = Assert.Throws<ModelFormatException>(() => new FaceTracker(path));
            // Looks for a fragment, because the full message may hold more than the place and the
            // cause.
            Assert.Contains(message, error.Message);
        }
        finally
        {
            // Deletes only what lies under the temporary folder. The "missing file" case names a
            // folder that doesn't exist, and File.Delete would throw there and hide the result of
            // the test.
            if (path != null && path.StartsWith(Path.GetTempPath()))
                File.Delete(path);
        }
    }

    /// <summary>
    /// The failure is reported twice, by the exception and by one log line at level "error", and
    /// the two texts differ.
    /// </summary>
    [Fact]
    public void A_null_path_logs_the_copy_hint_and_fails()
    {
        var log = new LogCapture();
        var error = Assert.Throws<ModelFormatException>(() => new FaceTracker(null, log));
        Assert.Contains("no path given", error.Message);
        var (level, line) = Assert.Single(log.Lines);
        Assert.Equal("error", level);
        // The missing space after the full stop belongs to the logged text, so the comparison
        // keeps it.
        Assert.StartsWith("tracker_model file is not loaded.Please copy", line);
    }

    [Fact]
    public void A_valid_model_loads_every_component()
    {
        // Load has already deleted the model's folder when it returns, so all that is checked
        // below must have been read during construction.
        using var tracker = Load(BaseModel());
        Assert.Equal(13, tracker.ShapeModel.npts());
        Assert.Equal(13, tracker.PatchModels.n_patches());
        // Index 12 is the last of the 13 experts, so this also shows that the loop reached the
        // end.
        Assert.Equal(new Size(7, 7), tracker.PatchModels.patches[12].patch_size());
        // The element type follows the kind of number in the file: V is written in reals and
        // becomes 32-bit float, while C is written in integers and becomes 32-bit int.
        Assert.Equal(MatType.CV_32FC1, tracker.ShapeModel.V.Type());
        Assert.Equal(MatType.CV_32SC1, tracker.ShapeModel.C.Type());
        Assert.Equal(new Point3f(0, 0, 1), tracker.Detector.detector_offset);
        Assert.Equal("haarcascade_frontalface_alt.xml", tracker.Detector.detector_fname);
        Assert.False(tracker.Detector.detector.Empty());
        // No image has been tracked yet, so there are no points to report.
        Assert.Empty(tracker.getPoints());
    }

    [Fact]
    public void Parameters_start_as_zeros_with_the_rows_of_e()
    {
        using var tracker = Load(BaseModel());
        Mat p = tracker.ShapeModel.p;
        // The base model's e is 4 × 1, and p takes its row count from it.
        Assert.Equal((4, 1), (p.Rows, p.Cols));
        Assert.All(p.AsSpan<float>().ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Patch_keys_are_decimal_without_leading_zeros()
    {
        // "patch 10" is the eleventh expert; a decoy "patch 010" of another size is never read.
        string json = Mutated(ft =>
        {
            // With a count of 11 the loader asks for "patch 0" to "patch 10", which makes the
            // replaced key the last one read.
            ft["pmodel"]!["n_patches"] = Raw("11");
            ft["pmodel"]!["patch 10"] = Raw(TrackerModelJson.RealMatrixObject(3, 5));
            ft["pmodel"]!["patch 010"] = Raw(TrackerModelJson.RealMatrixObject(9, 9));
        });
        using var tracker = Load(json);
        Assert.Equal(11, tracker.PatchModels.n_patches());
        // Size takes width first, so a matrix of 3 rows and 5 columns is Size(5, 3). Had the decoy
        // been read, the size would be 9 × 9.
        Assert.Equal(new Size(5, 3), tracker.PatchModels.patches[10].patch_size());

        string onlyPadded = Mutated(ft =>
        {
            // The reverse check: only the padded key is left, and it must not stand in for the
            // missing one.
            ft["pmodel"]!["n_patches"] = Raw("11");
            ft["pmodel"]!.AsObject().Remove("patch 10");
            ft["pmodel"]!["patch 010"] = Raw(TrackerModelJson.RealMatrixObject(3, 5));
        });
        var error = Assert.Throws<ModelFormatException>(() => Load(onlyPadded));
        Assert.Contains("ft object/pmodel/patch 10: missing key", error.Message);
    }

    [Fact]
    public void A_short_data_list_leaves_the_rest_zero()
    {
        // Two of four values are given. Too few are accepted and filled up with zeros, whereas one
        // value too many is refused in the table above.
        string json = Mutated(ft => ft["smodel"]!["e"] = Raw("{\"rows\": 4, \"cols\": 1, \"data\": [-1.0, -2.0]}"));
        using var tracker = Load(json);
        Assert.Equal([-1f, -2f, 0f, 0f], tracker.ShapeModel.e.AsSpan<float>().ToArray());
    }

    [Fact]
    public void Zero_patches_load_an_empty_list_and_higher_keys_are_ignored()
    {
        // The keys "patch 0" to "patch 12" stay in the file, so it is the count, not the keys
        // present, that decides how many are loaded.
        using var tracker = Load(Mutated(ft => ft["pmodel"]!["n_patches"] = Raw("0")));
        Assert.Equal(0, tracker.PatchModels.n_patches());
    }

    [Fact]
    public void Extra_keys_at_any_level_are_ignored_and_reals_may_use_exponents()
    {
        string json = Mutated(ft =>
        {
            // The unknown keys are placed in the top dictionary, in the detector and inside a
            // matrix object, since each of these is read separately.
            ft["comment"] = Raw("\"trained on a laptop\"");
            ft["detector"]!["extra"] = Raw("[1, 2]");
            ft["smodel"]!["V"]!["note"] = Raw("{}");
            // 2.5e-1 is 0.25, which a float holds exactly, so the comparison below needs no
            // tolerance. An exponent is fine for a real but refused for an integer such as "rows".
            ft["detector"]!["x offset"] = Raw("2.5e-1");
        });
        using var tracker = Load(json);
        Assert.Equal(0.25f, tracker.Detector.detector_offset.X);
    }

    [Fact]
    public void A_missing_cascade_is_not_a_load_failure_but_detect_says_so()
    {
        // Load creates no file of this name, so the detector starts without a cascade and the
        // fault shows only when detect is called.
        string json = Mutated(ft => ft["detector"]!["fname"] = Raw("\"no_such_cascade.xml\""));
        using var tracker = Load(json);
        using var image = new Mat(40, 40, MatType.CV_8UC1, Scalar.All(0));
        var error = Assert.Throws<InvalidOperationException>(() => tracker.Detector.detect(image, 1.1f, 2, new Size(10, 10)));
        Assert.Contains("no_such_cascade.xml", error.Message);
    }

    [Fact]
    public void A_malformed_cascade_fails_the_load_naming_the_file()
    {
        // Unlike a missing cascade, one that exists but can't be parsed stops the load. The broken
        // text is put beside the model through Load's extra argument.
        string json = Mutated(ft => ft["detector"]!["fname"] = Raw("\"broken_cascade_for_tests.xml\""));
        var error = Assert.Throws<ModelFormatException>(() =>
            Load(json, ("broken_cascade_for_tests.xml", "<?xml version=\"1.0\"?><opencv_storage><cascade>cut short")));
        Assert.Contains("ft object/detector/fname: the cascade file", error.Message);
        Assert.Contains("broken_cascade_for_tests.xml", error.Message);
    }

    // The model's folder holds the cascade its "fname" names, as the shipped data folder does.
    private static FaceTracker Load(string json, (string Name, string Text)? extra = null)
    {
        // A new folder for each call keeps the model and its cascade apart from those of other
        // tests.
        string folder = Directory.CreateTempSubdirectory("quillmere-model-").FullName;
        try
        {
            File.Copy(RepositoryData.Path("haarcascade_frontalface_alt.xml"), Path.Combine(folder, "haarcascade_frontalface_alt.xml"));
            // Written after the regular cascade, so an extra file of the same name would replace
            // it.
            if (extra is { } file) File.WriteAllText(Path.Combine(folder, file.Name), file.Text);
            string path = Path.Combine(folder, "tracker_model.json");
            File.WriteAllText(path, json);
            return new FaceTracker(path);
        }
        finally
        {
            // Runs before the caller gets the tracker, and also when the constructor throws. This
            // works only as long as the tracker reads its files in the constructor and never
            // returns to them.
            Directory.Delete(folder, recursive: true);
        }
    }
}
