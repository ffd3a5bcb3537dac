/*
 * Runs the train command in process with one truncated input and checks that it fails fast: exit
 * code 2, a single error line naming the broken file, and no split folder left behind.
 */
using Quillmere.Tests.Fixtures;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Tools.Training;

[Collection(ProcessGlobals.Name)]
public sealed class TrainCommandTests
{
    // Both files are read only after minutes of training; a bad one must stop the run before any work.
    [Theory]
    [InlineData("truncated-cascade", "--cascade")]
    [InlineData("truncated-model", "--reuse-patches")]
    public void ABrokenCascadeOrEarlierModelIsOneErrorLineBeforeAnyWork(string kind, string option)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"train-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string broken = BrokenFiles.Write(dir, kind);
            string split = Path.Combine(dir, "split");
            string[] args = ["train", "--faces", dir, "--split", split, "--out", Path.Combine(dir, "model.json"),
                "--cascade", option == "--cascade" ? broken : RepositoryData.Path("haarcascade_frontalface_alt.xml")];
            // A cascade is passed in both cases, sound or broken, while --reuse-patches is added
            // only in its own case, so each run has just one truncated input to blame.
            var run = ToolRun.InProcess(option == "--reuse-patches" ? [.. args, option, broken] : args);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains(broken, Assert.Single(run.ErrorLines));
            Assert.False(Directory.Exists(split));
        }
        finally { Directory.Delete(dir, true); }
    }
}
