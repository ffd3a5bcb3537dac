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
}
