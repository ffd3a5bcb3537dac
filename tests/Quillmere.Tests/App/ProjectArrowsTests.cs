using System.Reflection;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.App;

/// <summary>The assemblies reference one another only along the architecture's arrows.</summary>
public sealed class ProjectArrowsTests
{
    // Each of our assemblies and the only ones of ours it may use.
    public static TheoryData<string, string[]> Arrows => new()
    {
        { "Quillmere.Files", [] },
        { "Quillmere.Engine", ["Quillmere.Files"] },
        { "Quillmere.Face", ["Quillmere.Files"] },
        { "Quillmere", ["Quillmere.Engine", "Quillmere.Face", "Quillmere.Files"] },
        { "Quillmere.App", ["Quillmere", "Quillmere.Engine", "Quillmere.Face", "Quillmere.Files"] },
        { "quillmere-tools", ["Quillmere", "Quillmere.Engine", "Quillmere.Face", "Quillmere.Files"] },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void AnAssemblyUsesOnlyThoseOfOursItMayUse(string name, string[] allowed)
    {
        var assembly = Assembly.Load(name);
        var ours = assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Quillmere", StringComparison.Ordinal) || n == "quillmere-tools");
        Assert.Empty(ours.Except(allowed));
    }

    private const string Face = "Quillmere.Face";
    private static readonly string[] FaceSide = ["Quillmere.Cameras", "Quillmere.DemoFace", "Quillmere.FaceInput", "Quillmere.Demos", Face];
    private static readonly string[] ProductFeatures = ["Quillmere.Adverts", "Quillmere.Art", "Quillmere.Cameras", "Quillmere.DemoFace", "Quillmere.Demos",
        "Quillmere.FaceInput", "Quillmere.Game", "Quillmere.Screens", "Quillmere.Textures"];

    // Inside an assembly the compiler lets any namespace use any other; these are the arrows it cannot see. Each
    // namespace (and those below it) and the namespaces it must not use.
    public static TheoryData<string, string, string[]> NamespaceArrows => new()
    {
        // The face road runs one way: the tracker knows no pipeline, the pipeline hands its result on and knows no reader.
        { Face, "Quillmere.Face.Tracker", ["Quillmere.Face.Pipeline", "Quillmere.Face.Gestures", "Quillmere.Face.Pose"] },
        { Face, "Quillmere.Face.Pipeline", ["Quillmere.Face.Gestures", "Quillmere.Face.Pose"] },
        { Face, "Quillmere.Face.Landmarks", ["Quillmere.Face.Tracker", "Quillmere.Face.Pipeline", "Quillmere.Face.Gestures", "Quillmere.Face.Pose"] },
        // The game core knows nothing of the face that steers it.
        { "Quillmere", "Quillmere.Game", [.. FaceSide, "Quillmere.Scenes"] },
        { "Quillmere", "Quillmere.Screens", [.. FaceSide, "Quillmere.Scenes"] },
        { "Quillmere", "Quillmere.Adverts", [.. FaceSide, "Quillmere.Scenes"] },
        // The demonstrations show the tracker alone, and the camera sources serve any scene.
        { "Quillmere", "Quillmere.Demos", ["Quillmere.Game", "Quillmere.Screens", "Quillmere.Adverts", "Quillmere.DemoFace", "Quillmere.Scenes"] },
        { "Quillmere", "Quillmere.Cameras", ["Quillmere.FaceInput", "Quillmere.Game", "Quillmere.Screens", "Quillmere.Demos", "Quillmere.Scenes"] },
        // Pictures and sprites for anyone; only the scene builders are above everything.
        { "Quillmere", "Quillmere.Textures", [.. ProductFeatures.Where(f => f != "Quillmere.Textures"), Face, "Quillmere.Scenes"] },
        { "Quillmere", "Quillmere.Art", [.. ProductFeatures.Where(f => f != "Quillmere.Art"), Face, "Quillmere.Scenes"] },
        { "Quillmere", "Quillmere.FaceInput", ["Quillmere.Scenes", "Quillmere.Screens", "Quillmere.Demos"] },
        { "Quillmere", "Quillmere.DemoFace", ["Quillmere.Scenes", "Quillmere.Screens", "Quillmere.Demos"] },
    };

    [Theory]
    [MemberData(nameof(NamespaceArrows))]
    public void ANamespaceUsesNoneOfThoseItMustNot(string assemblyName, string user, string[] forbidden)
    {
        static bool Within(string? ns, string root) => ns is not null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));
        var crossings = CompiledReferences.Of(Assembly.Load(assemblyName))
            .Where(r => Within(r.User.Namespace, user) && forbidden.Any(f => Within(r.Used.Namespace, f)))
            .Select(r => $"{r.User.FullName} uses {r.Used.FullName}").Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(crossings.Count == 0, string.Join("\n", crossings));
    }
}
