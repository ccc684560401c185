using System.Collections.Concurrent;
using System.Diagnostics;
using ContentBuilder.Core;
using ContentBuilder.Data;

namespace ContentBuilder;

/// <summary>One full content build: sources in, every sprite and data file out.</summary>
public static class Builder
{
    public static int Run(string srcDir, string outDir, string sheetsDir, bool noSheets)
    {
        var total = Stopwatch.StartNew();
        var src = Sources.Load(srcDir);
        var tmp = outDir.TrimEnd('/', '\\') + ".tmp";
        if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        var o = new Output(tmp);

        var built = new ConcurrentBag<BuiltItem>();
        var jobs = new List<Action>();
        foreach (var it in src.Items) { var spec = it; jobs.Add(() => built.Add(ItemBuilder.Build(spec, o))); }
        foreach (var d in src.Dolls) { var doll = d; jobs.Add(() => DollData.Sprites(o, doll)); }
        jobs.Add(() => DollData.Mystery(o));
        var errors = new ConcurrentQueue<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try { job(); } catch (Exception e) { errors.Enqueue(e.ToString()); }
        });
        if (!errors.IsEmpty) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        DollData.Data(o, src);
        Console.WriteLine($"content: {src.Items.Count} items, {src.Dolls.Count} dolls, {o.Written.Count} files in {total.Elapsed.TotalSeconds:0.0} s");

        if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        Directory.Move(tmp, outDir);
        if (!noSheets)
        {
            var sw = Stopwatch.StartNew();
            Sheets.ContactSheets.Render(outDir, sheetsDir, Path.Combine(srcDir, "fonts", "Quicksand-Bold.ttf"), src);
            Console.WriteLine($"contact sheets in {sw.Elapsed.TotalSeconds:0.0} s ({sheetsDir})");
        }
        return 0;
    }
}
