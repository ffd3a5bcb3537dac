using System.Reflection;
using Quillmere.App;
using Quillmere.Engine;
using Quillmere.Tests.Support;

namespace Quillmere.Tests;

/// <summary>A test class that reaches for what the process holds once runs in that collection, or parallel runs would trip over each other.</summary>
public sealed class ProcessGlobalsTests
{
    // What the process holds once: the current engine, the console, and the runs that take both.
    private static readonly Type[] Globals = [typeof(EngineContext), typeof(Console), typeof(HeadlessEngine), typeof(HeadlessRun), typeof(WindowRun), typeof(ToolRun)];

    [Fact]
    public void EveryTestClassThatUsesAProcessGlobalIsInTheirCollection()
    {
        var outside = typeof(ProcessGlobalsTests).Assembly.GetTypes()
            .Where(t => !t.IsNested && t != typeof(ProcessGlobalsTests) && t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), inherit: true)))
            .Where(t => !t.GetCustomAttributes<CollectionAttribute>(inherit: true).Any() && Uses(t).Any(Globals.Contains))
            .Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
        Assert.True(outside.Count == 0, $"add [Collection(ProcessGlobals.Name)] to: {string.Join(", ", outside)}");
    }

    // The class, its bases within the tests, and their nested types (where lambdas and iterators live).
    private static IEnumerable<Type> Uses(Type type)
    {
        for (var t = type; t is not null && t.Assembly == type.Assembly; t = t.BaseType)
        {
            foreach (var used in CompiledReferences.UsedBy(t)) yield return used;
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(Uses)) yield return nested;
        }
    }
}
