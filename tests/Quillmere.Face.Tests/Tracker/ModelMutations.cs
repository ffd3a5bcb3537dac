/*
 * Turns one valid model text into a stream of damaged or unusual variants. Some families cut,
 * overwrite or wrap the original string. The others deep-clone the parsed tree, change the clone
 * through the path helpers and serialise it, so the parsed tree itself stays as loaded. The
 * families run lazily in the order in which All chains them and draw from one shared Random. The
 * cases therefore depend on the seed, on that order and on the number of draws before them, and a
 * second enumeration on the same instance continues the random sequence instead of repeating it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>
/// Seeded mutations of a whole tracker model file: every case is a name (family and what was done) and the
/// file's new text. The same seed gives the same cases.
/// </summary>
internal sealed class ModelMutations(string original, int seed)
{
    /// <summary>
    /// Shared by the families, so an added or removed draw in one of them changes the random cases
    /// of those that run after it.
    /// </summary>
    private readonly Random random = new(seed);
    /// <summary>
    /// Parsed once, so text that is not valid JSON fails at construction. Serialised clones are
    /// compact, whatever the layout of the original was.
    /// </summary>
    private readonly JsonNode tree = JsonNode.Parse(original)!;

    /// <summary>
    /// Paths are relative to "ft object" and split at the slash only, so "patch 0" with its space
    /// is one key. Each must exist in the model, because Matrix does not create missing parts.
    /// </summary>
    private static readonly string[] MatrixPaths =
        ["detector/reference", "smodel/V", "smodel/e", "smodel/C", "pmodel/reference", "pmodel/patch 0/P", "pmodel/patch 40/P", "pmodel/patch 67/P"];

    /// <summary>
    /// Kept as text so that values beyond int, such as 4294967296 (2 to the 32nd), reach the file
    /// digit for digit.
    /// </summary>
    private static readonly string[] HugeAndNegative =
        ["-1", "-2147483648", "0", "1", "2147483647", "4294967296", "65536", "4096", "9223372036854775807"];

    /// <summary>
    /// Values around the limits of float and double: 1.0e39 fits a double but not a float, 1.0e-320
    /// is a double subnormal that becomes 0 as a float, and 1.0e999 is beyond double too.
    /// </summary>
    private static readonly string[] SpecialReals =
        ["1.0e39", "-1.0e39", "1.0e308", "-1.0e308", "1.0e-45", "1.0e-320", "0.0", "-0.0", "3.4028236e38", "1.0e999"];

    /// <summary>
    /// Each entry is a complete JSON text. "null" parses to a null reference, which Set stores as a
    /// JSON null and does not treat as a removal.
    /// </summary>
    private static readonly string[] OtherKinds = ["\"text\"", "[]", "{}", "7", "7.5", "null", "true", "[1.0, 2.0]"];

    /// <summary>All cases, family by family.</summary>
    internal IEnumerable<(string Name, string Text)> All() =>
        Truncations(20).Concat(ByteFlips(40)).Concat(WrongTypes(40)).Concat(MissingKeys(30)).Concat(ExtraKeys(15))
            .Concat(Sizes(30)).Concat(ShortData(20)).Concat(InconsistentCounts()).Concat(SpecialNumbers(40)).Concat(DeepNesting());

    /// <summary>
    /// Gives the empty text first and then count - 1 random cuts.
    /// </summary>
    private IEnumerable<(string, string)> Truncations(int count)
    {
        yield return ("truncation at 0", "");
        for (int i = 1; i < count; i++)
        {
            // The upper bound is exclusive, so the cut loses at least the last character and the
            // whole text never appears as a truncation.
            int at = random.Next(original.Length);
            yield return ($"truncation at {at}", original[..at]);
        }
    }

    /// <summary>
    /// Works on bytes, not on the tree, so a case may break the syntax, change a key or digit, or
    /// still be valid JSON.
    /// </summary>
    private IEnumerable<(string, string)> ByteFlips(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Encoded afresh for each case, so flips do not pile up from one case to the next.
            var bytes = Encoding.UTF8.GetBytes(original);
            // One to four flips; the same position may be drawn twice, and then the later byte
            // stands.
            int flips = 1 + random.Next(4);
            var where = new List<int>();
            for (int f = 0; f < flips; f++)
            {
                int at = random.Next(bytes.Length);
                // Draws 32 to 126, the printable ASCII range. The drawn byte can equal the old
                // one, so a flip need not change the text.
                bytes[at] = (byte)random.Next(32, 127);
                where.Add(at);
            }
            yield return ($"byte flips at {string.Join(",", where)}", Encoding.UTF8.GetString(bytes));
        }
    }

    /// <summary>
    /// Replaces a random property or data element with a value from OtherKinds, which may happen to
    /// be of the same kind as the old one.
    /// </summary>
    private IEnumerable<(string, string)> WrongTypes(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            var (parent, key) = PickSlot(copy);
            string value = OtherKinds[random.Next(OtherKinds.Length)];
            // Parsed anew for each case because a JsonNode can have only one parent.
            Set(parent, key, JsonNode.Parse(value));
            yield return ($"wrong type at {Describe(parent, key)}: {value}", Text(copy));
        }
    }

    private IEnumerable<(string, string)> MissingKeys(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            var (parent, key) = PickKey(copy);
            // Keys yields objects as parents, so AsObject holds here. The name can still be built
            // after the removal, since Describe needs only the parent's path and the key text.
            parent.AsObject().Remove(key);
            yield return ($"missing key {Describe(parent, key)}", Text(copy));
        }
    }

    private IEnumerable<(string, string)> ExtraKeys(int count)
    {
        // Mostly near misses of real keys: a trailing space in "n_patches ", a capital in "Rows",
        // a padded number in "patch 010" and the index after patch 67.
        string[] names = ["comment", "patch 68", "patch 010", "n_patches ", "Rows", "data2", "ft object"];
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            // Collected into a list before the change, because adding a key while Objects is still
            // enumerating would invalidate the enumeration.
            var objects = Objects(copy).ToList();
            var target = objects[random.Next(objects.Count)];
            string name = names[random.Next(names.Length)];
            // An existing key is left alone and the round gives no case, so the family can return
            // fewer than count.
            if (target.ContainsKey(name)) continue;
            target[name] = JsonNode.Parse(OtherKinds[random.Next(OtherKinds.Length)]);
            yield return ($"extra key {target.GetPath()}.{name}", Text(copy));
        }
    }

    private IEnumerable<(string, string)> Sizes(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            string path = MatrixPaths[random.Next(MatrixPaths.Length)];
            string key = random.Next(2) == 0 ? "rows" : "cols";
            string value = HugeAndNegative[random.Next(HugeAndNegative.Length)];
            // Changes the header alone and leaves the data list as it was, so the two usually
            // disagree.
            Matrix(copy, path)[key] = JsonNode.Parse(value);
            yield return ($"size {path}/{key} = {value}", Text(copy));
        }
        var allPatches = Copy();
        // Each patch claims 1024 x 1024 = 1,048,576 values while its list is empty, which tests
        // what a reader does with sizes before it sees any data.
        foreach (var patch in Patches(allPatches))
        {
            patch["rows"] = 1024;
            patch["cols"] = 1024;
            patch["data"] = new JsonArray();
        }
        yield return ("size every patch 1024 x 1024 with no data", Text(allPatches));
        var wideConnections = Copy();
        Matrix(wideConnections, "smodel/C")["rows"] = 8_000_000;
        yield return ("size smodel/C with 8,000,000 rows and short data", Text(wideConnections));
    }

    private IEnumerable<(string, string)> ShortData(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            string path = MatrixPaths[random.Next(MatrixPaths.Length)];
            var data = Matrix(copy, path)["data"]!.AsArray();
            // One case in three empties the list. The others keep 0 to Count - 1 values, so a list
            // that is not empty loses at least one while rows and cols still claim the old size.
            int keep = random.Next(3) == 0 ? 0 : random.Next(data.Count);
            while (data.Count > keep) data.RemoveAt(data.Count - 1);
            yield return ($"short data {path} keeps {keep}", Text(copy));
        }
    }

    /// <summary>
    /// Draws nothing from the shared Random, so cases can be added here without shifting the random
    /// families that follow.
    /// </summary>
    private IEnumerable<(string, string)> InconsistentCounts()
    {
        // Only the count changes; the patch entries stay, so 67 and 69 test a count one off on
        // either side of 68.
        foreach (int n in new[] { 0, 10, 67, 69, 1000 })
            yield return ($"n_patches = {n}", Edit(c => Ft(c)["pmodel"]!["n_patches"] = n));
        // Ten points need 2 x 10 = 20 coordinates in both references and in the rows of V. The
        // four connections use indices 0 to 4, all below 10, and the surplus patch entries stay in
        // the file.
        yield return ("10-point model", Edit(c =>
        {
            Resize(Matrix(c, "detector/reference"), 20, 1);
            Resize(Matrix(c, "smodel/V"), 20, Matrix(c, "smodel/V")["cols"]!.GetValue<int>());
            Resize(Matrix(c, "pmodel/reference"), 20, 1);
            Ft(c)["pmodel"]!["n_patches"] = 10;
            var connections = Matrix(c, "smodel/C");
            connections["rows"] = 4;
            connections["data"] = new JsonArray(0, 1, 1, 2, 2, 3, 3, 4);
        }));
        // A 68-point model has 136 coordinates. 134 and 138 are whole points too few or too many,
        // while 135 and 137 are odd and leave an x without its y.
        foreach (int rows in new[] { 134, 135, 137, 138 })
        {
            yield return ($"detector reference with {rows} rows", Edit(c => Resize(Matrix(c, "detector/reference"), rows, 1)));
            yield return ($"patch reference with {rows} rows", Edit(c => Resize(Matrix(c, "pmodel/reference"), rows, 1)));
            yield return ($"V with {rows} rows", Edit(c => Resize(Matrix(c, "smodel/V"), rows, Matrix(c, "smodel/V")["cols"]!.GetValue<int>())));
        }
        // 68 x 2 is again 136 values, so the list is as long as for 136 x 1 and only the shape is
        // wrong.
        yield return ("reference with two columns", Edit(c => Resize(Matrix(c, "pmodel/reference"), 68, 2)));
        foreach (int m in new[] { 13, 15, 30 })
            yield return ($"e with {m} rows", Edit(c => Resize(Matrix(c, "smodel/e"), m, 1)));
        yield return ("e as a row", Edit(c => Resize(Matrix(c, "smodel/e"), 1, 14)));
        // Resize keeps the first 136 x 13 = 1768 numbers in their order. It does not drop a
        // column, so values move to other rows and columns.
        yield return ("V with 13 columns", Edit(c => Resize(Matrix(c, "smodel/V"), 136, 13)));
        // With 68 points the last valid index is 67, so 68 is the first one outside. Element 5 is
        // the second end of the third connection when the rows hold two indices.
        foreach (int index in new[] { 68, -1, 1000, int.MaxValue })
            yield return ($"connection to point {index}", Edit(c => Matrix(c, "smodel/C")["data"]![5] = index));
        // This shape and the next both hold 120 values, so only the number of columns tells them
        // apart.
        yield return ("connections of one column", Edit(c => Resize(Matrix(c, "smodel/C"), 120, 1)));
        yield return ("connections of three columns", Edit(c => Resize(Matrix(c, "smodel/C"), 40, 3)));
        // No rows and no columns leave no data at all; the next case has a row but still no value.
        yield return ("0 x 0 patch", Edit(c => Resize(Matrix(c, "pmodel/patch 12/P"), 0, 0)));
        yield return ("1 x 0 patch", Edit(c => Resize(Matrix(c, "pmodel/patch 3/P"), 1, 0)));
        yield return ("patch 200 x 200", Edit(c => Resize(Matrix(c, "pmodel/patch 30/P"), 200, 200)));
    }

    /// <summary>
    /// Puts extreme values in random places, then adds fixed cases that make whole matrices or
    /// single settings degenerate.
    /// </summary>
    private IEnumerable<(string, string)> SpecialNumbers(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Copy();
            // Listed before Set runs, since writing to an object or list during its enumeration
            // would make it throw.
            var reals = Reals(copy).ToList();
            var (parent, key) = reals[random.Next(reals.Count)];
            string value = SpecialReals[random.Next(SpecialReals.Length)];
            Set(parent, key, JsonNode.Parse(value));
            yield return ($"special number {Describe(parent, key)} = {value}", Text(copy));
        }
        yield return ("all e zero", Edit(c => Fill(Matrix(c, "smodel/e"), 0.0)));
        yield return ("e all positive", Edit(c => Fill(Matrix(c, "smodel/e"), 0.01)));
        yield return ("detector reference zero", Edit(c => Fill(Matrix(c, "detector/reference"), 0.0)));
        yield return ("patch reference zero", Edit(c => Fill(Matrix(c, "pmodel/reference"), 0.0)));
        yield return ("V zero", Edit(c => Fill(Matrix(c, "smodel/V"), 0.0)));
        yield return ("patch 5 flat", Edit(c => Fill(Matrix(c, "pmodel/patch 5/P"), 0.5)));
        // Parsed from text because a double 0.0 would be written as "0" and lose its decimal
        // point.
        yield return ("z offset 0", Edit(c => Ft(c)["detector"]!["z offset"] = JsonNode.Parse("0.0")));
        yield return ("z offset negative", Edit(c => Ft(c)["detector"]!["z offset"] = JsonNode.Parse("-0.0078")));
        yield return ("x offset 1e308", Edit(c => Ft(c)["detector"]!["x offset"] = JsonNode.Parse("1.0e308")));
        yield return ("y offset 1e39", Edit(c => Ft(c)["detector"]!["y offset"] = JsonNode.Parse("1.0e39")));
        yield return ("n_patches 1e5", Edit(c => Ft(c)["pmodel"]!["n_patches"] = JsonNode.Parse("1e5")));
        // Twenty digits do not fit a 64-bit integer; parsing from text keeps them as they are.
        yield return ("rows 99999999999999999999", Edit(c => Matrix(c, "smodel/e")["rows"] = JsonNode.Parse("99999999999999999999")));
    }

    private IEnumerable<(string, string)> DeepNesting()
    {
        // 63 and 65 lie on either side of 64, the default depth limit of System.Text.Json. The
        // model's own levels come on top of these counts.
        foreach (int depth in new[] { 63, 65, 1_000, 50_000 })
        {
            yield return ($"nesting of {depth} lists around smodel", Nest("\"smodel\"", depth, "[", "]"));
            yield return ($"nesting of {depth} dictionaries at the root", new StringBuilder().Insert(0, "{\"a\": ", depth).Append(original)
                .Append('}', depth).ToString());
        }
    }

    // The model with "smodel" wrapped in depth levels of brackets.
    private string Nest(string key, int depth, string open, string close)
    {
        // Position just after the colon: the quoted key has 8 characters, so 9 past the match. The
        // text must hold the key directly followed by a colon, with no space between them.
        int at = original.IndexOf(key + ":", StringComparison.Ordinal) + key.Length + 1;
        int end = FindValueEnd(at);
        var text = new StringBuilder(original.Length + 2 * depth);
        // Inserting at text.Length appends the bracket depth times. The length is read after the
        // preceding call in the chain has run, so it is the current end.
        text.Append(original, 0, at).Insert(text.Length, open, depth).Append(original, at, end - at).Insert(text.Length, close, depth)
            .Append(original, end, original.Length - end);
        return text.ToString();
    }

    /// <summary>
    /// Returns the index just past the bracket that closes the value at start, which must be an
    /// object or a list. For "[1,[2]]," from 0 the level goes 1, 2, 1, 0 and the result is 7.
    /// Brackets inside strings count too, and the two kinds are not told apart.
    /// </summary>
    private int FindValueEnd(int start)
    {
        int level = 0;
        for (int k = start; k < original.Length; k++)
        {
            char ch = original[k];
            if (ch is '{' or '[') level++;
            else if (ch is '}' or ']')
            {
                level--;
                if (level == 0) return k + 1;
            }
        }
        throw new InvalidOperationException("unbalanced model text");
    }

    /// <summary>
    /// Gives each change its own clone, so the caller may alter the tree freely.
    /// </summary>
    private string Edit(Action<JsonNode> change)
    {
        var copy = Copy();
        change(copy);
        return Text(copy);
    }

    private JsonNode Copy() => tree.DeepClone();

    private static string Text(JsonNode node) => node.ToJsonString();

    private static JsonNode Ft(JsonNode root) => root["ft object"]!;

    /// <summary>
    /// Walks down from "ft object" and returns the live node, not a copy, so writing to the result
    /// changes the tree passed in.
    /// </summary>
    private static JsonObject Matrix(JsonNode root, string path)
    {
        JsonNode node = Ft(root);
        foreach (string part in path.Split('/')) node = node[part]!;
        return node.AsObject();
    }

    private static IEnumerable<JsonObject> Patches(JsonNode root)
    {
        var pmodel = Ft(root)["pmodel"]!.AsObject();
        // The trailing space in the prefix keeps "reference" and "n_patches" out. The result is
        // lazy, so callers may change the matrices but must not add or remove keys of pmodel while
        // enumerating.
        return pmodel.Where(p => p.Key.StartsWith("patch ", StringComparison.Ordinal)).Select(p => p.Value!["P"]!.AsObject());
    }

    // The matrix keeps its data where it fits the new shape (the reader takes the rest as 0).
    private static void Resize(JsonObject matrix, int rows, int cols)
    {
        // Only ever shortens the list from its end; a larger shape leaves it shorter than rows x
        // cols. The product is taken as long so that it cannot overflow int.
        var data = matrix["data"]!.AsArray();
        while (data.Count > (long)rows * cols) data.RemoveAt(data.Count - 1);
        matrix["rows"] = rows;
        matrix["cols"] = cols;
    }

    private static void Fill(JsonObject matrix, double value)
    {
        var data = matrix["data"]!.AsArray();
        // Gives one to four decimals with a point in every culture: 0.0 becomes "0.0" and 0.01
        // becomes "0.01". Finer values would be rounded.
        string text = value.ToString("0.0###", CultureInfo.InvariantCulture);
        // Parsed once per element, because one node cannot sit in several places of a tree.
        for (int k = 0; k < data.Count; k++) data[k] = JsonNode.Parse(text);
    }

    /// <summary>
    /// Goes depth first, parent before children, and does not look inside lists.
    /// </summary>
    private static IEnumerable<JsonObject> Objects(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            yield return obj;
            foreach (var (_, child) in obj)
            {
                if (child is null) continue;
                foreach (var inner in Objects(child)) yield return inner;
            }
        }
    }

    /// <summary>
    /// Lists properties at all levels, including those that hold whole objects, so a pick can hit
    /// "smodel" as well as a single number.
    /// </summary>
    private static IEnumerable<(JsonNode Parent, string Key)> Keys(JsonNode root) =>
        Objects(root).SelectMany(o => o.Select(p => ((JsonNode)o, p.Key)));

    private static IEnumerable<(JsonNode Parent, string Key)> Reals(JsonNode root)
    {
        foreach (var obj in Objects(root))
        {
            foreach (var (key, value) in obj)
            {
                // A number counts as real when its text has a decimal point: 7.5 does, 7 and 1e5
                // do not.
                if (value is JsonValue v && v.ToJsonString().Contains('.')) yield return (obj, key);
                // The first element decides for the whole list, so integer lists such as the
                // connections are left out. Taking every 97th element keeps long lists from
                // crowding out the single settings: 200 values give 0, 97 and 194.
                if (key == "data" && value is JsonArray list && list.Count > 0 && list[0]!.ToJsonString().Contains('.'))
                    for (int k = 0; k < list.Count; k += 97) yield return (list, k.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private (JsonNode Parent, string Key) PickKey(JsonNode root)
    {
        var keys = Keys(root).ToList();
        return keys[random.Next(keys.Count)];
    }

    // A key, or now and then an element of a data list.
    private (JsonNode Parent, string Key) PickSlot(JsonNode root)
    {
        var (parent, key) = PickKey(root);
        // A "data" key stands for the whole list half of the time. For other keys the test stops
        // early and no random number is drawn.
        if (key != "data" || random.Next(2) == 0) return (parent, key);
        var list = parent[key]!.AsArray();
        return list.Count == 0 ? (parent, key) : (list, random.Next(list.Count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// For a list the key is the element's index as text, which lets one (Parent, Key) pair address
    /// both properties and elements.
    /// </summary>
    private static void Set(JsonNode parent, string key, JsonNode? value)
    {
        if (parent is JsonArray list) list[int.Parse(key, CultureInfo.InvariantCulture)] = value;
        else parent[key] = value;
    }

    private static string Describe(JsonNode parent, string key) =>
        parent is JsonArray ? $"{parent.GetPath()}[{key}]" : $"{parent.GetPath()}.{key}";
}
