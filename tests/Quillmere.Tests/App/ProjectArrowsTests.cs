using System.Reflection;

namespace Quillmere.Tests.App;

/// <summary>The assemblies reference one another only along the architecture's arrows.</summary>
public sealed class ProjectArrowsTests
{
    // Each of our assemblies and the only ones of ours it may use.
    public static TheoryData<string, string[]> Arrows => new()
    {
        { "Quillmere.Engine", [] },
        { "Quillmere.Face", [] },
        { "Quillmere", ["Quillmere.Engine", "Quillmere.Face"] },
        { "Quillmere.App", ["Quillmere", "Quillmere.Engine", "Quillmere.Face"] },
        { "quillmere-tools", ["Quillmere", "Quillmere.Engine", "Quillmere.Face"] },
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
}
