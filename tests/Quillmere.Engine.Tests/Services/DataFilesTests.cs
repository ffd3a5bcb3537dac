/*
 * Checks how shipped data files are found and how the folder for settings and the log is chosen.
 * The constructor lays out a miniature repository under a unique temporary root, with a program
 * folder nested two levels down, and Dispose removes it. The file tests pass that program folder
 * to DataFiles.Find, while the folder tests call DataDirectory.Resolve with differing options,
 * variables and home values.
 */
namespace Quillmere.Engine.Tests.Services;

public sealed class DataFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmere-data-" + Guid.NewGuid().ToString("N"));

    public DataFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Directory.CreateDirectory(Path.Combine(root, "out", "app", "data"));
        File.WriteAllText(Path.Combine(root, "data", "tracker_model.json"), "{}");
        // The same name is stored in two places with different contents, so the text read back
        // reveals which copy was chosen.
        File.WriteAllText(Path.Combine(root, "data", "both.txt"), "repository");
        File.WriteAllText(Path.Combine(root, "out", "app", "data", "both.txt"), "beside");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Program => Path.Combine(root, "out", "app");

    [Fact]
    public void BesideTheProgramWins_ThenTheRepositoryDataFolderIsFoundByWalkingUp()
    {
        Assert.Equal("beside", File.ReadAllText(DataFiles.Find("both.txt", Program)!));
        // Only the root's data folder holds this file, so the search has to climb from out/app
        // past out.
        Assert.Equal(Path.Combine(root, "data", "tracker_model.json"), DataFiles.Find("tracker_model.json", Program));
    }

    /// <summary>
    /// The second name would resolve to an existing file if simply joined to the root's data
    /// folder, and Path.Combine would return the rooted third name unchanged. A null result
    /// therefore depends on rejecting the name itself.
    /// </summary>
    [Theory]
    [InlineData("missing.json")]
    [InlineData("../data/tracker_model.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void MissingOrEscapingNamesGiveNoPath(string name) => Assert.Null(DataFiles.Find(name, Program));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("relative/home")]
    public void WithoutAHomeFolderTheFolderIsAbsoluteAndSaidAloud(string? home)
    {
        // The lookup delegate answers null for every variable, so the result does not depend on
        // the machine's environment.
        var (folder, notice) = DataDirectory.Resolve(null, "someapp", "SOMEAPP_DATA_DIR", _ => null, home);

        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "someapp-data"), folder);
        Assert.Equal($"There is no home folder ($HOME is unset, empty, relative or not there), no data folder given or $SOMEAPP_DATA_DIR and no $XDG_DATA_HOME: settings and the log are kept in {folder}.", notice);
        Assert.Equal((Path.Combine("/home/ada", ".local", "share", "someapp"), (string?)null),
            DataDirectory.Resolve(null, "someapp", "SOMEAPP_DATA_DIR", _ => null, "/home/ada"));
    }

    [Fact]
    public void DataFolderOptionBeatsTheAppsVariableWhichBeatsTheUsersDataFolder()
    {
        const string variable = "ENGINE_TEST_DATA_DIR";
        try
        {
            // This overload is given no lookup, so the test sets a real process variable, and the
            // finally block clears it even when an assertion fails.
            Environment.SetEnvironmentVariable(variable, Path.Combine(root, "env"));
            Assert.Equal(Path.Combine(root, "env"), DataDirectory.Resolve(null, "someapp", variable));
            // The variable is still set here, which is what shows the option taking precedence.
            Assert.Equal(Path.Combine(root, "opt"), DataDirectory.Resolve(Path.Combine(root, "opt"), "someapp", variable));
            Environment.SetEnvironmentVariable(variable, null);
            // Only the ending is compared, because the user's data folder differs between
            // machines.
            Assert.EndsWith("someapp", DataDirectory.Resolve(null, "someapp", variable));
            Assert.EndsWith("someapp", DataDirectory.Resolve(null, "someapp", null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }
}
