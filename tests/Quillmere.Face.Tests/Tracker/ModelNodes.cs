/*
 * Parses a JSON text, creates a component and lets the caller's delegate fill it from the root
 * node; the document is disposed on return, so the delegate must read everything it needs before
 * then.
 */
using System.Text.Json;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Feeds a JSON fixture to one component's read.</summary>
internal static class ModelNodes
{
    internal static T Read<T>(string json, Action<T, ModelNode> read) where T : new() => Read(json, () => new T(), read);

    internal static T Read<T>(string json, Func<T> create, Action<T, ModelNode> read)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        var component = create();
        read(component, new ModelNode(document.RootElement, "fixture"));
        return component;
    }
}
