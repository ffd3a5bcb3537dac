using System.CommandLine;
using Quillmere.CommandLines;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;

namespace Quillmere.Tools;

/// <summary>The options several verbs share, each with its default written here once.</summary>
public static class ToolOptions
{
    /// <summary>The tracker model file, by default the shipped one.</summary>
    public static Option<string> Model() =>
        TypedOptions.Text("--model", "the tracker model file", InRepository("data", "tracker_model.json"), "FILE");

    /// <summary>The face cascade file, by default the shipped one.</summary>
    public static Option<string> Cascade() =>
        TypedOptions.Text("--cascade", "the face cascade file", InRepository("data", FaceCascade.FileName), "FILE");

    /// <summary>
    /// A default path under the repository the tools were built from (the folder whose data/ holds the shipped
    /// cascade, found from the program's own folder), so a tool started from any folder finds what it ships with.
    /// </summary>
    public static string InRepository(params string[] parts)
    {
        string root = DataFiles.Find(FaceCascade.FileName) is { } cascade ? Path.GetDirectoryName(Path.GetDirectoryName(cascade))! : AppContext.BaseDirectory;
        return Path.GetFullPath(Path.Combine([root, .. parts]));
    }

    /// <summary>An image and its landmark file, given as two values.</summary>
    public static Option<string[]?> Face(string description) => new("--face")
    {
        Description = description,
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        HelpName = "IMAGE PTS",
    };
}
