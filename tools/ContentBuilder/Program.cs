using System.Diagnostics;

namespace ContentBuilder;

// Placeholder entry: builds sounds, music and text data into the folder given (default out/Content).
static class Program
{
    static int Main(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : Path.Combine("out", "Content");
        var sw = Stopwatch.StartNew();
        AudioBuilder.Build(outDir);
        Console.WriteLine($"audio: {sw.Elapsed.TotalSeconds:0.00} s");
        sw.Restart();
        TextBuilder.Build(outDir);
        Console.WriteLine($"text: {sw.Elapsed.TotalSeconds:0.00} s");
        return 0;
    }
}
