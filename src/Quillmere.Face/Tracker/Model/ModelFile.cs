using System.Text.Json;
using Quillmere.Files;

namespace Quillmere.Face.Tracker.Model;

/// <summary>Reads and parses a tracker model file.</summary>
internal static class ModelFile
{
    /// <summary>
    /// The largest model file read: 64 MB, over a hundred times the shipped 0.4 MB, and room for a model that
    /// takes its whole matrix budget written out in full.
    /// </summary>
    internal const long MaxFileBytes = 64L << 20;

    /// <summary>Parses the whole file; the caller disposes the document once the model is built.</summary>
    internal static JsonDocument Parse(string? filepath)
    {
        if (string.IsNullOrEmpty(filepath))
            throw new ModelFormatException("tracker model file: no path given");

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(filepath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ModelFormatException($"tracker model file '{filepath}': cannot be read ({ex.Message})", ex);
        }

        try
        {
            ReadOnlyMemory<byte> text = bytes;
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            return JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new ModelFormatException($"tracker model file '{filepath}': not valid JSON ({ex.Message})", ex);
        }
    }

    /// <summary>The "ft object" dictionary under the root dictionary; its matrices share one budget.</summary>
    internal static ModelNode TrackerObject(JsonDocument document)
    {
        var root = new ModelNode(document.RootElement, "", ModelBudget.ForModel());
        ModelNode tracker = root.Child("ft object");
        ModelNode.RequireKind(tracker.Element, JsonValueKind.Object, "a dictionary", tracker.Path);
        return tracker;
    }
}
