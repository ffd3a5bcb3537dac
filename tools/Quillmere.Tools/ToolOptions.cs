using System.CommandLine;
using Quillmere.CommandLines;
using Quillmere.Face.Pipeline;

namespace Quillmere.Tools;

/// <summary>The options several verbs share, each with its default written here once.</summary>
public static class ToolOptions
{
    /// <summary>The tracker model file, by default the shipped one.</summary>
    public static Option<string> Model() =>
        TypedOptions.Text("--model", "the tracker model file", Path.Combine("data", "tracker_model.json"), "FILE");

    /// <summary>The face cascade file, by default the shipped one.</summary>
    public static Option<string> Cascade() =>
        TypedOptions.Text("--cascade", "the face cascade file", Path.Combine("data", FaceCascade.FileName), "FILE");

    /// <summary>An image and its landmark file, given as two values.</summary>
    public static Option<string[]?> Face(string description) => new("--face")
    {
        Description = description,
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        HelpName = "IMAGE PTS",
    };
}
