using System.Text.Json;

namespace Quillmere.Engine.Tests.Services;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private string SettingsPath => Path.Combine(engine.DataDir, KeyValueFile.FileName);

    [Fact]
    public void MissingFileReadsAsAbsentKeys()
    {
        Assert.False(KeyValueStore.HasKey("HP"));
        Assert.Equal(1, KeyValueStore.GetInt("SoundOn", 1));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void EverySetIsWrittenThroughAtOnce_SoAnotherReaderSeesIt()
    {
        KeyValueStore.SetInt("HP", 3);
        KeyValueStore.SetInt("SoundOn", 0);
        var reader = new KeyValueFile(engine.DataDir, engine.Context.Log);
        Assert.Equal(3, reader.GetInt("HP"));
        Assert.Equal(0, reader.GetInt("SoundOn", 1));

        KeyValueStore.SetInt("HP", -7);
        Assert.Equal(-7, new KeyValueFile(engine.DataDir, engine.Context.Log).GetInt("HP"));
    }

    [Fact]
    public void WritesReplaceTheFileWhole_LeavingNoTemporaryFileBehind()
    {
        // A temporary file left by a crash mid-write must not matter.
        File.WriteAllText(SettingsPath + ".tmp", "{ half-writ");
        for (var i = 0; i < 20; i++)
        {
            KeyValueStore.SetInt("HP", i);
            var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsPath));
            Assert.Equal(i, onDisk!["HP"]);
        }
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Single(Directory.GetFiles(engine.DataDir, "settings*"));
    }

    [Theory]
    [InlineData("{ \"HP\": 3, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"HP\": \"three\" }")]
    [InlineData("{ \"HP\": 99999999999 }")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void UnreadableFileIsMovedAsideLoggedAndReadsAsAbsent(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var store = new KeyValueFile(engine.DataDir, engine.Context.Log);

        Assert.False(store.HasKey("HP"));
        Assert.Contains(engine.Errors, e => e.Contains("unreadable"));
        var aside = Assert.Single(Directory.GetFiles(engine.DataDir, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("HP", 2);
        Assert.Equal(2, new KeyValueFile(engine.DataDir, engine.Context.Log).GetInt("HP"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsValuesForTheSessionAndLogs()
    {
        var blocked = Path.Combine(engine.DataDir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new KeyValueFile(blocked, engine.Context.Log);
        store.SetInt("HP", 5);
        Assert.Equal(5, store.GetInt("HP"));
        Assert.Contains(engine.Errors, e => e.Contains("Could not write the settings file"));
    }
}
