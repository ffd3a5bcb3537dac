/*
 * Checks symbol lookup in a shared library on two real files: the shipped raylib, where wanted
 * names must be found, and a temporary text file, where the result must be empty.
 */
namespace Quillmere.Engine.Tests.Backends;

public sealed class ElfSymbolTableTests
{
    // The window's click counter needs these in the shipped raylib; a stripped library would lose quick clicks again.
    [Fact]
    public void TheShippedRaylibListsTheWindowLibraryFunctionsTheClickCounterNeeds()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // The made-up last name must be absent from the result, which shows that unknown names are
        // left out.
        var found = ElfSymbolTable.Find(library, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "noSuchFunction"]);
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, offset => Assert.True(offset > 0));
    }

    [Fact]
    public void AFileThatIsNotAnElfObjectListsNothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The text is 80 bytes, so being shorter than a 64-byte header cannot be why nothing
            // is found.
            File.WriteAllText(path, "not a shared object, but long enough to be read as a header of sixty-four bytes.");
            Assert.Empty(ElfSymbolTable.Find(path, ["InitWindow"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
