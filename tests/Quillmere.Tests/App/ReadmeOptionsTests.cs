/*
 * Cuts the options list out of the parser's help and out of README.md and requires the same lines
 * in the same order, ignoring trailing spaces.
 */
using Quillmere.App;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Tests.App;

/// <summary>The README's list of options is the parser's help, so the two cannot drift apart.</summary>
public sealed class ReadmeOptionsTests
{
    [Fact]
    public void TheReadmeListsTheOptionsAsTheHelpDoes()
    {
        var help = CommandLine.Help().Split('\n').Select(l => l.TrimEnd()).ToList();
        // The list runs from below `Options:` to the first blank line. The help indents by two
        // spaces and the README's code block by four, so `  --x` becomes `    --x`.
        var expected = help.Skip(help.IndexOf("Options:") + 1).TakeWhile(l => l.Length > 0).Select(l => "    " + l[2..]).ToList();
        // Without this, two empty lists would count as equal.
        Assert.NotEmpty(expected);

        var readme = File.ReadAllLines(Path.Combine(RepositoryData.Root, "README.md")).Select(l => l.TrimEnd()).ToList();
        // The search stays inside the Options section, so an indented command elsewhere in the
        // README is not taken for the list.
        var section = readme.SkipWhile(l => l != "## Options").Skip(1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)).ToList();
        var listed = section.SkipWhile(l => !l.StartsWith("    -", StringComparison.Ordinal)).TakeWhile(l => l.Length > 0).ToList();

        Assert.True(expected.SequenceEqual(listed),
            "README.md's \"Options\" list differs from ./quillmere --help; this is the list as the help gives it:\n" + string.Join('\n', expected));
    }
}
