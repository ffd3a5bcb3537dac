/*
 * Checks that installing the click counter fails with a specific reason and that the fallback
 * message stays on one line. Each theory case selects a library path: none, a text file, a copy of
 * raylib with its symbol table disabled, or the shipped library with no window open. The altered
 * files are written to a temporary folder owned by the test instance, which xUnit creates anew for
 * each case and disposes afterwards.
 */
using System.Buffers.Binary;

namespace Quillmere.Engine.Tests.Backends;

/// <summary>The click counter's start-up check: where it cannot reach the window library it says why, and raylib's button states serve.</summary>
public sealed class MouseButtonEventsTests : IDisposable
{
    private static readonly string ShippedRaylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
    private readonly string folder = Directory.CreateTempSubdirectory("quillmere-raylib-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public enum Library { NotLoaded, NotElf, Stripped, ShippedWithoutAWindow }

    [Theory]
    [InlineData(Library.NotLoaded, "the raylib library is not among the loaded files")]
    [InlineData(Library.NotElf, "does not list the window library's functions")]
    [InlineData(Library.Stripped, "does not list the window library's functions")]
    [InlineData(Library.ShippedWithoutAWindow, "no window is open")]
    public void WhereTheCounterCannotBePutInPlaceItSaysWhyInOneLineAndIsNotInstalled(Library library, string reason)
    {
        // The stripped copy is made from bytes read into memory, so the shipped library on disk
        // stays as it was.
        var path = library switch
        {
            Library.NotLoaded => null,
            Library.NotElf => Write("not-elf.so", "not a shared object, but long enough to be read as a header of sixty-four bytes."u8.ToArray()),
            Library.Stripped => Write("libraylib.so", WithoutSymbolTable(File.ReadAllBytes(ShippedRaylib))),
            _ => ShippedRaylib,
        };

        // The path is the only input that varies; the reason returned here is then passed to
        // Fallback, which must frame it without adding a line break.
        Assert.False(MouseButtonEvents.Install(path, out var problem));

        Assert.Contains(reason, problem);
        Assert.False(MouseButtonEvents.Installed);
        var line = MouseButtonEvents.Fallback(problem);
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("Quick clicks may be missed", line);
        Assert.EndsWith("the window's button states serve instead.", line);
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // What `strip` does to the reader: the full symbol table's section is gone (here: marked unused).
    private static byte[] WithoutSymbolTable(byte[] elf)
    {
        // These are ELF64 header fields: the section table's file offset, then the size and number
        // of its entries.
        var sections = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int size = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3a)), count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3c));
        for (var i = 0; i < count; i++)
        {
            // The type field lies four bytes into a section header. The span is a view of the
            // array, so writing 0 over type 2, the symbol table, changes elf itself.
            var type = elf.AsSpan(sections + i * size + 4, 4);
            if (BinaryPrimitives.ReadUInt32LittleEndian(type) == 2) BinaryPrimitives.WriteUInt32LittleEndian(type, 0);
        }
        return elf;
    }
}
