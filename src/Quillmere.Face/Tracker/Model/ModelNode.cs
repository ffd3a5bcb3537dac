using System.Text.Json;
using OpenCvSharp;

namespace Quillmere.Face.Tracker.Model;

/// <summary>
/// One value of a parsed tracker model file together with its key path, so that every
/// complaint can say where it arose. A number whose text holds '.' is a real, any other an integer.
/// </summary>
public readonly struct ModelNode
{
    private readonly JsonElement element;
    private readonly ModelBudget budget;

    /// <summary>A value with a budget of its own for the matrices below it.</summary>
    internal ModelNode(JsonElement element, string path) : this(element, path, ModelBudget.ForModel()) { }

    internal ModelNode(JsonElement element, string path, ModelBudget budget)
    {
        this.element = element;
        this.budget = budget;
        Path = path;
    }

    /// <summary>The key path of this value, e.g. "ft object/pmodel/patch 3".</summary>
    public string Path { get; }

    internal JsonElement Element => element;

    /// <summary>What the matrices of the whole file may still take; shared by every value of one file.</summary>
    internal ModelBudget Budget => budget;

    /// <summary>The dictionary entry <paramref name="key"/>, which must exist.</summary>
    public ModelNode Child(string key)
    {
        RequireKind(element, JsonValueKind.Object, "a dictionary", Path);
        string childPath = Path.Length == 0 ? key : Path + "/" + key;
        if (!element.TryGetProperty(key, out JsonElement value))
            throw new ModelFormatException($"{childPath}: missing key");
        return new ModelNode(value, childPath, budget);
    }

    /// <summary>Whether this dictionary holds <paramref name="key"/> (for the keys a model may leave out).</summary>
    public bool Has(string key)
    {
        RequireKind(element, JsonValueKind.Object, "a dictionary", Path);
        return element.TryGetProperty(key, out _);
    }

    /// <summary>The number of entries of this dictionary.</summary>
    internal int KeyCount()
    {
        RequireKind(element, JsonValueKind.Object, "a dictionary", Path);
        int count = 0;
        foreach (JsonProperty _ in element.EnumerateObject())
            count++;
        return count;
    }

    /// <summary>The string at <paramref name="key"/>.</summary>
    public string Text(string key)
    {
        ModelNode child = Child(key);
        RequireKind(child.element, JsonValueKind.String, "a string", child.Path);
        return child.element.GetString()!;
    }

    /// <summary>The real at <paramref name="key"/>, in single precision.</summary>
    public float Real(string key)
    {
        ModelNode child = Child(key);
        return ReadReal(child.element, child.Path);
    }

    /// <summary>The integer at <paramref name="key"/>.</summary>
    public long Integer(string key)
    {
        ModelNode child = Child(key);
        return ReadInteger(child.element, child.Path);
    }

    /// <summary>The single-precision matrix object at <paramref name="key"/>.</summary>
    public Mat RealMatrix(string key) => ModelMatrixReader.Read(Child(key), MatType.CV_32FC1);

    /// <summary>The 32-bit integer matrix object at <paramref name="key"/>.</summary>
    public Mat IntegerMatrix(string key) => ModelMatrixReader.Read(Child(key), MatType.CV_32SC1);

    /// <summary>
    /// A real kept in single precision, as every real of the model is: it must be finite as a float. The value is
    /// element <paramref name="index"/> of the list at <paramref name="path"/>, or the value at the path itself when
    /// the index is negative (the element's path is only made for a complaint).
    /// </summary>
    internal static float ReadReal(JsonElement value, string path, int index = -1)
    {
        if (KindOf(value) != RealKind)
            throw new ModelFormatException($"{Where(path, index)}: expected a real, found {KindOf(value)}");
        if (!value.TryGetDouble(out double real) || !double.IsFinite(real))
            throw new ModelFormatException($"{Where(path, index)}: the real {Excerpt(value)} is out of range");
        float single = (float)real;
        if (!float.IsFinite(single))
            throw new ModelFormatException($"{Where(path, index)}: the real {Excerpt(value)} is out of the range of single precision, in which it is kept");
        return single;
    }

    /// <summary>An integer, addressed as in <see cref="ReadReal"/>.</summary>
    internal static long ReadInteger(JsonElement value, string path, int index = -1)
    {
        if (KindOf(value) != IntegerKind)
            throw new ModelFormatException($"{Where(path, index)}: expected an integer, found {KindOf(value)}");
        if (!value.TryGetInt64(out long integer))
            throw new ModelFormatException(
                $"{Where(path, index)}: expected an integer, found {Excerpt(value)}, which is not a plain 64-bit integer");
        return integer;
    }

    internal static string Where(string path, int index) => index < 0 ? path : $"{path}[{index}]";

    internal static void RequireKind(JsonElement value, JsonValueKind kind, string name, string path)
    {
        if (value.ValueKind != kind)
            throw new ModelFormatException($"{Describe(path)}: expected {name}, found {KindOf(value)}");
    }

    private const string RealKind = "a real";
    private const string IntegerKind = "an integer";

    private static string KindOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "a dictionary",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => value.GetRawText().Contains('.') ? RealKind : IntegerKind,
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Excerpt(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private static string Describe(string path) => path.Length == 0 ? "model root" : path;
}
