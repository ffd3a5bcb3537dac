namespace Quillmere.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: quillmere-tools VERB (no verbs yet)");
        return 2;
    }
}
