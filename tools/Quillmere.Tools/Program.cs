using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["bench", "camera", ..]) return CameraBench.Run(args[2..]);
        Console.Error.WriteLine("usage: quillmere-tools bench camera [--save DIR]");
        return 2;
    }
}
