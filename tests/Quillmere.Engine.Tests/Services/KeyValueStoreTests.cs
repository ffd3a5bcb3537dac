/*
 * Checks the settings file through the static KeyValueStore and through KeyValueFile objects
 * opened on the same folder. Values are written with one object and read with a newly built one,
 * so that the answer comes from the disk and not from the writer's memory. Bad files are put in
 * place before a store is built, because the constructor is what reads the file, moves it aside
 * and logs the fault. The faults are then read from engine.Errors, and the files moved aside are
 * found by their "unreadable-" names.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quillmere.Engine.Tests.Services;

public sealed partial class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Built anew for each test. KeyValueStore is given no folder, yet its values land in this
    /// engine's DataDir, so tests that call it rely on this field even where they do not name it.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private string SettingsPath => Path.Combine(engine.DataDir, KeyValueFile.FileName);

    [Fact]
    public void MissingFileReadsAsAbsentKeys()
    {
        Assert.False(KeyValueStore.HasKey("HP"));
        Assert.Equal(1, KeyValueStore.GetInt("SoundOn", 1));
        // Asking for a key with a default neither stores the default nor creates the file.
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
        // A new reader again, so the check does not hang on whether an open one notices later
        // writes.
        Assert.Equal(-7, new KeyValueFile(engine.DataDir, engine.Context.Log).GetInt("HP"));
    }

    [Fact]
    public void WritesReplaceTheFileWhole_LeavingNoTemporaryFileBehind()
    {
        // A temporary file left by a crash mid-write must not matter.
        File.WriteAllText(SettingsPath + ".tmp", "{ half-writ");
        // Dated back five minutes, the file passes for an old leftover and not for a write another
        // copy has in progress.
        File.SetLastWriteTimeUtc(SettingsPath + ".tmp", DateTime.UtcNow.AddMinutes(-5));
        for (var i = 0; i < 20; i++)
        {
            KeyValueStore.SetInt("HP", i);
            var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsPath));
            Assert.Equal(i, onDisk!["HP"]);
        }
        // The pattern also matches settings.json.tmp, so a leftover would show as a third name.
        // The lock file is expected to stay.
        Assert.Equal([KeyValueFile.FileName, KeyValueFile.LockFileName],
            Directory.GetFiles(engine.DataDir, "settings*").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TwoStoresWritingAtOnceKeepEveryKeyOfBoth_AndAReaderNeverSeesAHalfFile()
    {
        var first = new KeyValueFile(engine.DataDir, engine.Context.Log);
        var second = new KeyValueFile(engine.DataDir, engine.Context.Log);
        using var done = new CancellationTokenSource();
        int torn = 0, reads = 0;
        var reader = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
            {
                // There is no file before the first write. After that it must never be missing,
                // even for a moment: a failed read throws something other than JsonException,
                // which would end this thread unhandled.
                if (!File.Exists(SettingsPath)) continue;
                try
                {
                    JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsPath));
                    reads++;
                }
                catch (JsonException)
                {
                    torn++;
                }
            }
        });
        reader.Start();
        Parallel.Invoke(
            () => { for (int i = 0; i < 40; i++) first.SetInt($"first {i % 8}", i); },
            () => { for (int i = 0; i < 40; i++) second.SetInt($"second {i % 8}", i); });
        done.Cancel();
        // Joined before the counts are read, so plain ints are enough to carry them between the
        // threads.
        reader.Join();

        Assert.Equal(0, torn);
        // Without one successful read, a count of zero torn files would prove nothing.
        Assert.True(reads > 0);
        var after = new KeyValueFile(engine.DataDir, engine.Context.Log);
        for (int k = 0; k < 8; k++)
        {
            // Each key is written five times and the last must win: key 3 takes 3, 11, 19, 27 and
            // then 35, which is 32 + 3. A store that wrote back only its own keys would lose the
            // other's.
            Assert.Equal(32 + k, after.GetInt($"first {k}", -1));
            Assert.Equal(32 + k, after.GetInt($"second {k}", -1));
        }
        Assert.Empty(engine.Errors);
        Assert.Empty(Directory.GetFiles(engine.DataDir, "*.tmp"));
    }

    [Fact]
    public void AValueThatCannotBeReadFallsBackAloneAndTheOtherKeysAreKept()
    {
        const string content = "{ \"SoundOn\": 0, \"HP\": 3.5, \"ShakeOn\": 0, \"Name\": \"x\" }";
        File.WriteAllText(SettingsPath, content);

        var store = new KeyValueFile(engine.DataDir, engine.Context.Log);

        // The default is 1, so a 0 here can come only from the file.
        Assert.Equal(0, store.GetInt("SoundOn", 1));
        Assert.Equal(0, store.GetInt("ShakeOn", 1));
        Assert.False(store.HasKey("HP"));
        var error = Assert.Single(engine.Errors);
        Assert.Contains("not a whole number: \"HP\": 3.5, \"Name\": \"x\"", error);
        Assert.Contains("kept the other 2 settings", error);
        var aside = Assert.Single(Directory.GetFiles(engine.DataDir, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The readable keys are on disk again, so the next start keeps them too.
        var next = new KeyValueFile(engine.DataDir, engine.Context.Log);
        Assert.Equal(0, next.GetInt("SoundOn", 1));
        Assert.Equal(0, next.GetInt("ShakeOn", 1));
        // Still the one error: the rewritten file holds whole numbers only, so loading it logs
        // nothing new.
        Assert.Single(engine.Errors);
    }

    [Fact]
    public void UnreadableFilesInTheSameInstantAreMovedAsideUnderNamesOfTheirOwn()
    {
        for (int k = 0; k < 3; k++)
        {
            File.WriteAllText(SettingsPath, $"broken {k}");
            // Building the store is enough to move the file aside. Each text differs, so a name
            // used twice would show as a missing text below.
            _ = new KeyValueFile(engine.DataDir, engine.Context.Log);
        }
        var asides = Directory.GetFiles(engine.DataDir, "settings.json.unreadable-*");
        Assert.Equal(["broken 0", "broken 1", "broken 2"], asides.Select(File.ReadAllText).Order());
    }

    /// <summary>
    /// Cut-off JSON, an array, text for a number, a number above int's 2,147,483,647, a bare null
    /// (valid JSON, but no settings) and control characters: no key can be saved from these.
    /// </summary>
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
        // With nothing readable to keep, no new file is written until the next set.
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("HP", 2);
        Assert.Equal(2, new KeyValueFile(engine.DataDir, engine.Context.Log).GetInt("HP"));
    }

    [Theory]
    [InlineData("a named pipe", "is a named pipe (FIFO), not a regular file")]
    [InlineData("a link to /dev/zero", "is a device, not a regular file")]
    [InlineData("a file of 2 MB", "holds 2,097,152 bytes, more than the 1,048,576 it may hold")]
    public void AFileThatIsNoSettingsFileIsMovedAsideAtOnce_NotReadWithoutEnd(string kind, string cause)
    {
        if (kind == "a named pipe") Assert.Equal(0, mkfifo(SettingsPath, Convert.ToUInt32("600", 8)));
        else if (kind == "a link to /dev/zero") File.CreateSymbolicLink(SettingsPath, "/dev/zero");
        else using (var file = File.Create(SettingsPath)) file.SetLength(2 << 20);

        var store = new KeyValueFile(engine.DataDir, engine.Context.Log);
        // This must create a regular file of its own. Had the pipe or the link stayed in place,
        // the value would go into it and be lost to the next reader.
        store.SetInt("HP", 4);

        Assert.Contains(cause, Assert.Single(engine.Errors));
        Assert.Single(Directory.GetFiles(engine.DataDir, "settings.json.unreadable-*"));
        Assert.Equal(4, new KeyValueFile(engine.DataDir, engine.Context.Log).GetInt("HP"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsValuesForTheSessionAndLogs()
    {
        var blocked = Path.Combine(engine.DataDir, "blocked");
        // A plain file in the folder's place stops the write for any user, while missing
        // permissions would not stop root.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new KeyValueFile(blocked, engine.Context.Log);
        store.SetInt("HP", 5);
        Assert.Equal(5, store.GetInt("HP"));
        Assert.Contains(engine.Errors, e => e.Contains("Could not write the settings file"));
        // The folder's fault, not another copy's.
        Assert.DoesNotContain(engine.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("stayed locked"));
    }

    /// <summary>
    /// Generated marshalling needs the method and its class to be partial. A result of 0 means the
    /// pipe was made.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
