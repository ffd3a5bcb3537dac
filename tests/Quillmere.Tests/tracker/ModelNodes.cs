/*
 * Parses JSON and lets a callback fill a new component from its root.
 */
using System.Text.Json;
using Quillmere.Tracker.Model;

namespace Quillmere.Tests.Tracker;

/// <summary>Feeds a JSON fixture to one component's read.</summary>
internal static class ModelNodes
{
    internal static T Read<T>(string json, Action<T, ModelNode> read) where T : new()
    {
        using JsonDocument document = JsonDocument.Parse(json);
        // The document is disposed on return, so the callback must finish reading before then.
        var component = new T();
        read(component, new ModelNode(document.RootElement, "fixture"));
        return component;
    }
}
