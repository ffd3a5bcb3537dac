namespace Quillmere.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quillmere: the game is not assembled yet.");
        return 0;
    }
}
