using System.Text.Json;

namespace Quillmere.Face.Tracker.Model;

/// <summary>Reads and parses a tracker model file.</summary>
internal static class ModelFile
{
    /// <summary>Parses the whole file; the caller disposes the document once the model is built.</summary>
    internal static JsonDocument Parse(string? filepath)
    {
        if (string.IsNullOrEmpty(filepath))
            throw new ModelFormatException("tracker model file: no path given");

        string text;
        try
        {
            text = File.ReadAllText(filepath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ModelFormatException($"tracker model file '{filepath}': cannot be read ({ex.Message})", ex);
        }

        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new ModelFormatException($"tracker model file '{filepath}': not valid JSON ({ex.Message})", ex);
        }
    }

    /// <summary>The "ft object" dictionary under the root dictionary.</summary>
    internal static ModelNode TrackerObject(JsonDocument document)
    {
        var root = new ModelNode(document.RootElement, "");
        ModelNode tracker = root.Child("ft object");
        ModelNode.RequireKind(tracker.Element, JsonValueKind.Object, "a dictionary", tracker.Path);
        return tracker;
    }
}
