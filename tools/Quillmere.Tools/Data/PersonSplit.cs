namespace Quillmere.Tools.Data;

/// <summary>Splits faces into training and validation by person, with a fixed seed.</summary>
public static class PersonSplit
{
    /// <summary>True when the person goes to validation: a seeded hash of the name, so the split does not depend on which folders are read.</summary>
    public static bool IsValidation(string person, double fraction, uint seed) => UnitHash(person, seed) < fraction;

    /// <summary>A number in [0, 1] fixed by the text and the seed (the same in every run, unlike string hash codes).</summary>
    public static double UnitHash(string text, uint seed)
    {
        uint h = 2166136261u ^ seed;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12;
        return h / (double)uint.MaxValue;
    }

    /// <summary>Writes a manifest of the faces (person, source, image, pts) as CSV.</summary>
    public static void WriteManifest(string path, IEnumerable<LabelledFace> faces)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new StreamWriter(path);
        writer.WriteLine("person,source,image,pts");
        foreach (var f in faces)
            writer.WriteLine($"{f.Person},{f.Source},{f.ImagePath ?? ""},{f.PtsPath}");
    }

    /// <summary>
    /// Fills <paramref name="folder"/> with links to the faces' images and ".pts" files, one
    /// pair per face, so a folder-reading tool can be pointed at exactly these faces.
    /// </summary>
    public static void LinkFolder(string folder, IEnumerable<LabelledFace> faces)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        foreach (var f in faces.Where(f => f.ImagePath is not null))
        {
            string name = f.Source + "__" + Path.GetFileNameWithoutExtension(f.PtsPath);
            File.CreateSymbolicLink(Path.Combine(folder, name + ".pts"), Path.GetFullPath(f.PtsPath));
            File.CreateSymbolicLink(Path.Combine(folder, name + Path.GetExtension(f.ImagePath)), Path.GetFullPath(f.ImagePath!));
        }
    }
}
