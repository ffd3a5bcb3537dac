/*
 * Streams a trained model into one JSON object with the sections "detector", "smodel" and
 * "pmodel", in that order. Write opens the file, walks the sections and hands vectors, templates
 * and the shape basis to WriteMatrix, which stores each as rows, cols and a flat data array. Reals
 * go through Real and are written as raw text, whether alone or in a matrix, while counts and
 * point indices are plain JSON integers. The arguments must agree in length: one prior per mode,
 * and one weight and one size per template.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Tools.Training;

/// <summary>Writes a trained model as "tracker_model.json": every real with a ".", every count without one.</summary>
public static class ModelFileWriter
{
    /// <summary>
    /// Writes the model file; the refined fit's shape prior ("smodel"/"prior") and expert weights ("patch i"/"weight")
    /// are keys a plain reader passes over.
    /// </summary>
    public static void Write(string path, TrainedShapeModel shape, double[] prior, float[] reference, float[][] templates, double[] weights, TemplateSize[] templateSizes,
        DetectorOffsets offsets, IReadOnlyList<(int From, int To)> connections, string cascadeFileName)
    {
        int d = reference.Length, m = shape.E.Length;
        // The writer is declared after the stream, so it is disposed first and flushes its
        // buffered text while the file is still open.
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
        json.WritePropertyName("ft object");
        json.WriteStartObject();

        json.WritePropertyName("detector");
        json.WriteStartObject();
        json.WriteString("fname", cascadeFileName);
        // Raw text instead of WriteNumber, which would print a whole double such as 1.0 as "1",
        // without the ".".
        json.WritePropertyName("x offset"); json.WriteRawValue(Real(offsets.X));
        json.WritePropertyName("y offset"); json.WriteRawValue(Real(offsets.Y));
        json.WritePropertyName("z offset"); json.WriteRawValue(Real(offsets.Z));
        WriteMatrix(json, "reference", d, 1, reference.Select(v => (double)v));
        json.WriteEndObject();

        json.WritePropertyName("smodel");
        json.WriteStartObject();
        // V is flattened row by row: with m = 3 modes, k = 7 reads row 2, column 1.
        WriteMatrix(json, "V", d, m, Enumerable.Range(0, d * m).Select(k => shape.V[k / m, k % m]));
        WriteMatrix(json, "e", m, 1, shape.E);
        WriteMatrix(json, "prior", m, 1, prior);
        json.WritePropertyName("C");
        json.WriteStartObject();
        json.WriteNumber("rows", connections.Count);
        json.WriteNumber("cols", 2);
        json.WriteStartArray("data");
        foreach (var (from, to) in connections) { json.WriteNumberValue(from); json.WriteNumberValue(to); }
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndObject();

        json.WritePropertyName("pmodel");
        json.WriteStartObject();
        WriteMatrix(json, "reference", d, 1, reference.Select(v => (double)v));
        json.WriteNumber("n_patches", templates.Length);
        for (int i = 0; i < templates.Length; i++)
        {
            json.WritePropertyName("patch " + i.ToString(CultureInfo.InvariantCulture));
            json.WriteStartObject();
            WriteMatrix(json, "P", templateSizes[i].Height, templateSizes[i].Width, templates[i].Select(v => (double)v));
            json.WritePropertyName("weight"); json.WriteRawValue(Real(weights[i]));
            json.WriteEndObject();
        }
        json.WriteEndObject();

        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>A real as JSON text that always carries a "." (also in exponent form), in single precision's shortest round-trip form.</summary>
    public static string Real(double value)
    {
        // JSON has no number for NaN or infinity, so such a value stops the write.
        if (!double.IsFinite(value))
            throw new ArgumentException($"a model file cannot hold the value {value}");
        // Examples: 3 leaves as "3.0"; 1e-5 prints as "1E-05" and leaves as "1.0e-05"; 1e20 prints
        // as "1E+20" and leaves as "1.0e20".
        string text = ((float)value).ToString("R", CultureInfo.InvariantCulture);
        int exponent = text.IndexOfAny(['E', 'e']);
        string mantissa = exponent < 0 ? text : text[..exponent];
        string tail = exponent < 0 ? "" : "e" + text[(exponent + 1)..].TrimStart('+');
        if (!mantissa.Contains('.')) mantissa += ".0";
        return mantissa + tail;
    }

    /// <summary>
    /// The numbers are joined by hand into one raw array so that the text from Real survives
    /// unchanged. The data must yield rows × cols values in row-major order.
    /// </summary>
    private static void WriteMatrix(Utf8JsonWriter json, string name, int rows, int cols, IEnumerable<double> data)
    {
        json.WritePropertyName(name);
        json.WriteStartObject();
        json.WriteNumber("rows", rows);
        json.WriteNumber("cols", cols);
        json.WritePropertyName("data");
        var text = new StringBuilder("[");
        bool first = true;
        foreach (var v in data)
        {
            if (!first) text.Append(',');
            text.Append(Real(v));
            first = false;
        }
        text.Append(']');
        json.WriteRawValue(text.ToString());
        json.WriteEndObject();
    }
}
