/*
 * Checks that PersonSplit.IsValidation decides by person, fraction and seed alone, and that
 * DatasetReader supplies the person names it needs. The first test uses made-up names, the second
 * a small manifest written to a temporary folder, the third a folder that does not exist.
 */
using Quillmere.Tools.Data;

namespace Quillmere.Tests.Tools.Data;

public class PersonSplitTests
{
    [Fact]
    public void TheSplitIsFixedPerPersonAndKeepsAboutATenth()
    {
        var people = Enumerable.Range(0, 5000).Select(k => $"lfw:Person_{k}").ToArray();
        var first = people.Select(p => PersonSplit.IsValidation(p, 0.1, 42)).ToArray();
        var second = people.Select(p => PersonSplit.IsValidation(p, 0.1, 42)).ToArray();
        Assert.Equal(first, second);
        // A tenth of 5000 is 500, and the range leaves 100 either way. Names and seed are fixed,
        // so the count does not vary between runs.
        Assert.InRange(first.Count(v => v), 400, 600);
        var otherSeed = people.Select(p => PersonSplit.IsValidation(p, 0.1, 43)).ToArray();
        Assert.NotEqual(first, otherSeed);
    }

    [Fact]
    public void AllFacesOfAPersonFallOnTheSameSide()
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-split-").FullName;
        try
        {
            string pts = "version: 1\nn_points: 68\n{\n" + string.Join("\n", Enumerable.Range(0, 68).Select(k => $"{k} {k % 7}")) + "\n}\n";
            var rows = new List<string> { "image,pts,person,face" };
            for (int k = 0; k < 40; k++)
            {
                File.WriteAllText(Path.Combine(folder, $"f{k}.pts"), pts);
                // k % 8 spreads the 40 faces over eight people, five each: P0 has f0, f8, f16, f24
                // and f32.
                rows.Add($"f{k}.jpg,f{k}.pts,P{k % 8},0");
            }
            File.WriteAllLines(Path.Combine(folder, "manifest.csv"), rows);
            var faces = DatasetReader.Read(folder);
            Assert.Equal(40, faces.Count);
            // The manifest names .jpg files that were not written; the rows are still read, with a
            // null image path.
            Assert.All(faces, f => Assert.Null(f.ImagePath));
            // Distinct leaves one value only when a person's five faces all get the same answer.
            foreach (var group in faces.GroupBy(f => f.Person))
                Assert.Single(group.Select(f => PersonSplit.IsValidation(f.Person, 0.5, 1)).Distinct());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AMissingDataFolderIsNamed()
    {
        var error = Assert.Throws<DirectoryNotFoundException>(() => DatasetReader.Read("/no/such/folder"));
        Assert.Contains("/no/such/folder", error.Message);
    }
}
