using System.Globalization;
using Quillmere.Face.Landmarks;
using Quillmere.Files;

namespace Quillmere.Tools.Data;

/// <summary>
/// Finds labelled faces under a folder: reads every "manifest.csv" below it when there is one
/// (image, pts and person columns, or the shape-only "file,person" form), otherwise pairs every
/// ".pts" file with the image of the same name.
/// </summary>
public static class DatasetReader
{
    /// <summary>
    /// The order is a preference: with a.jpg and a.png both beside a.pts, a.jpg is taken.
    /// </summary>
    private static readonly string[] ImageExtensions = [".jpg", ".png", ".jpeg", ".bmp"];

    // A manifest names a few thousand faces in a few hundred kilobytes.
    private const long MaxManifestBytes = 64L << 20;

    /// <summary>Reads all labelled faces below <paramref name="root"/>, in a fixed order.</summary>
    public static List<LabelledFace> Read(string root)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"no such data folder: {root}");
        var manifests = Directory.GetFiles(root, "manifest.csv", SearchOption.AllDirectories);
        // GetFiles promises no order, and callers that pick faces by index need the same list on
        // every run.
        Array.Sort(manifests, StringComparer.Ordinal);
        var faces = manifests.Length > 0
            ? manifests.SelectMany(ReadManifest).ToList()
            : ReadLoosePts(root);
        return faces;
    }

    // The lines of a text, as File.ReadAllLines gives them.
    private static string[] Lines(string text)
    {
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return [.. lines];
    }

    private static IEnumerable<LabelledFace> ReadManifest(string manifest)
    {
        string folder = Path.GetDirectoryName(manifest)!;
        string source = Path.GetFileName(folder);
        var lines = Lines(RegularFile.ReadAllText(manifest, MaxManifestBytes));
        if (lines.Length == 0) yield break;
        var header = lines[0].Split(',');
        int image = Array.IndexOf(header, "image");
        int pts = Array.IndexOf(header, "pts");
        int file = Array.IndexOf(header, "file");
        int person = Array.IndexOf(header, "person");
        int faceIndex = Array.IndexOf(header, "face");
        for (int row = 1; row < lines.Length; row++)
        {
            var cells = lines[row].Split(',');
            string? imagePath;
            string ptsPath;
            if (pts >= 0)
            {
                imagePath = Path.Combine(folder, cells[image]);
                ptsPath = Path.Combine(folder, cells[pts]);
            }
            else if (file >= 0)
            {
                ptsPath = Path.Combine(folder, Path.ChangeExtension(cells[file], ".pts"));
                imagePath = Path.Combine(folder, cells[file]);
            }
            else
            {
                throw new FormatException($"{manifest}: neither a 'pts' nor a 'file' column");
            }
            if (!File.Exists(ptsPath)) continue;
            if (imagePath is not null && !File.Exists(imagePath)) imagePath = null;
            string who = person >= 0 && cells[person].Length > 0
                ? cells[person]
                : Path.GetFileNameWithoutExtension(ptsPath) + (faceIndex >= 0 ? "#" + cells[faceIndex] : "");
            yield return new LabelledFace(imagePath, ptsPath, PersonKey(source, who), source, PtsFile.Read(ptsPath));
        }
    }

    private static List<LabelledFace> ReadLoosePts(string root)
    {
        var files = Directory.GetFiles(root, "*.pts", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var faces = new List<LabelledFace>();
        foreach (var ptsPath in files)
        {
            string? imagePath = ImageExtensions
                .Select(e => Path.ChangeExtension(ptsPath, e))
                .FirstOrDefault(File.Exists);
            // Each loose file counts as a person of its own, keyed by parent folder and name:
            // set1/img7.pts gives "loose:set1/img7".
            string person = Path.GetFileName(Path.GetDirectoryName(ptsPath)!) ?? "";
            faces.Add(new LabelledFace(imagePath, ptsPath, "loose:" + person + "/" + Path.GetFileNameWithoutExtension(ptsPath), "loose", PtsFile.Read(ptsPath)));
        }
        return faces;
    }

    // LFW people appear under the same name in lfw-gray and lfw68, so they share one key.
    private static string PersonKey(string source, string person) =>
        source is "lfw-gray" or "lfw68"
            ? "lfw:" + person
            : source + ":" + person.ToString(CultureInfo.InvariantCulture);
}
