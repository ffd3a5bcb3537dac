using System.Text.RegularExpressions;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Tests.Tools;

/// <summary>Malformed model, cascade and image files for the tools' error paths, written into a folder of the test's.</summary>
public static class BrokenFiles
{
    /// <summary>Writes the broken file <paramref name="kind"/> into <paramref name="dir"/> and returns its path.</summary>
    public static string Write(string dir, string kind)
    {
        string extension = kind.EndsWith("cascade", StringComparison.Ordinal) ? ".xml" : kind.EndsWith("image", StringComparison.Ordinal) ? ".png" : ".json";
        string path = Path.Combine(dir, kind + extension);
        File.WriteAllText(path, kind switch
        {
            "truncated-model" => File.ReadAllText(RepositoryData.Path("tracker_model.json"))[..5000],
            // Finite as a double, but it sends every fitted point to infinity.
            "huge-offset-model" => Regex.Replace(File.ReadAllText(RepositoryData.Path("tracker_model.json")), "\"x offset\": *[-0-9.eE+]+", "\"x offset\": 1.0e308"),
            "empty-model" => "",
            "unreadable-image" => "not a picture",
            "truncated-cascade" => File.ReadAllText(RepositoryData.Path("haarcascade_frontalface_alt.xml"))[..3000],
            _ => throw new ArgumentException($"no broken file named {kind}"),
        });
        return path;
    }
}
