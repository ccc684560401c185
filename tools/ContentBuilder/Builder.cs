/*
 * Runs a content build as a single guarded transaction. Run takes a lock file, compares a hash of
 * the inputs with the stamp left by the last build, and stops early if they match. Otherwise it
 * draws the sprites in parallel into a temporary folder, adds data, audio, text and fonts in
 * sequence, and then swaps that folder in for the old output. The stamp is written after the swap,
 * and the optional contact sheets are drawn from the finished output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using ContentBuilder.Art;
using ContentBuilder.Core;
using ContentBuilder.Data;

namespace ContentBuilder;

/// <summary>One full content build: sources in, every sprite and data file out.</summary>
public static class Builder
{
    /// <summary>Hash of everything the content is made from, so a second run (another project's build) can skip.</summary>
    public static string InputHash(string srcDir, string toolDir)
    {
        // Build output under obj and bin is left out so that compiling the tool does not change
        // the hash. The ordinal sort is needed because GetFiles promises no order, and the hash
        // depends on it.
        var files = Directory.GetFiles(srcDir, "*", SearchOption.AllDirectories)
            .Concat(Directory.Exists(toolDir) ? Directory.GetFiles(toolDir, "*.cs", SearchOption.AllDirectories).Concat(Directory.GetFiles(toolDir, "*.csproj")) : Array.Empty<string>())
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            // The path is hashed with the contents, so a rename counts as a change. Making it
            // relative keeps the location of the source folder out of the hash.
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(srcDir, f).Replace('\\', '/')));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>
    /// Opens the file with no sharing, so a second process gets an IOException and retries every
    /// 200 ms. After five minutes the filter no longer matches and the exception reaches the
    /// caller. Disposing the stream releases the lock.
    /// </summary>
    static FileStream Lock(string path)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (sw.Elapsed.TotalMinutes < 5) { Thread.Sleep(200); }
        }
    }

    public static int Run(string srcDir, string outDir, string sheetsDir, bool noSheets, string toolDir, bool force)
    {
        var total = Stopwatch.StartNew();
        var parent = Path.GetDirectoryName(Path.GetFullPath(outDir).TrimEnd('/', '\\'))!;
        Directory.CreateDirectory(parent);
        // Taken before the stamp is read, so a process that waited here sees the other's finished
        // build and can skip its own. The parent folder must already exist, as a missing one is
        // also an IOException and would be retried.
        using var guard = Lock(Path.Combine(parent, "content.lock"));
        var stamp = outDir.TrimEnd('/', '\\') + ".hash";
        var hash = InputHash(srcDir, toolDir);
        if (!force && Directory.Exists(outDir) && File.Exists(stamp) && File.ReadAllText(stamp).Trim() == hash)
        {
            Console.WriteLine("content: up to date");
            return 0;
        }

        Fonts.Load(Path.Combine(srcDir, "fonts"));
        var src = Sources.Load(srcDir);
        var tmp = outDir.TrimEnd('/', '\\') + ".tmp";
        if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        var o = new Output(tmp);

        var templates = src.Dolls.SelectMany(DollData.Steps).Append("Steps/StepComplete").ToList();
        var jobs = new List<Action>();
        foreach (var it in src.Items) { var spec = it; jobs.Add(() => ItemBuilder.Build(spec, o)); }
        foreach (var d in src.Dolls) { var doll = d; jobs.Add(() => DollData.Sprites(o, doll)); }
        jobs.Add(() => DollData.Mystery(o));
        var loose = CareArt.Jobs().Concat(UiArt.Jobs()).Concat(StepIcons.Jobs(templates)).Concat(Backgrounds.Jobs()).Concat(Banners.Jobs()).Concat(AppIcon.Jobs());
        foreach (var j in loose) { var job = j; jobs.Add(() => { using var bmp = job.Draw(); o.Sprite(job.Path, bmp, job.Pivot); }); }
        // big pictures first so the pool never ends waiting on one
        jobs.Reverse();
        // Exceptions are collected per job so that one failed drawing does not stop the others and
        // all errors are printed together.
        var errors = new ConcurrentQueue<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try { job(); } catch (Exception e) { errors.Enqueue(e.ToString()); }
        });
        // Leaves before the swap, so the previous output and stamp stay as they were.
        if (!errors.IsEmpty) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        DollData.Data(o, src);
        AppIcon.WriteIco(o);
        DollData.DailyRewards(o, src);
        Console.WriteLine($"content: {src.Items.Count} items, {src.Dolls.Count} dolls, {o.Written.Count} files drawn in {total.Elapsed.TotalSeconds:0.0} s");

        // sound, music, the language table and the remote variable list come from their own generators
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CONTENT_SRC"))) Environment.SetEnvironmentVariable("CONTENT_SRC", Path.GetFullPath(srcDir));
        var sw0 = Stopwatch.StartNew();
        AudioBuilder.Build(tmp);
        Console.WriteLine($"content: sound and music in {sw0.Elapsed.TotalSeconds:0.0} s");
        sw0.Restart();
        TextBuilder.Build(tmp);
        Console.WriteLine($"content: language table and remote config in {sw0.Elapsed.TotalSeconds:0.0} s");

        // The game's text fonts (OFL) ship with the content, licences beside them.
        var fontsOut = Path.Combine(tmp, "Fonts");
        Directory.CreateDirectory(fontsOut);
        foreach (var f in Directory.GetFiles(Path.Combine(srcDir, "fonts")).OrderBy(x => x, StringComparer.Ordinal))
            File.Copy(f, Path.Combine(fontsOut, Path.GetFileName(f)), true);

        // Move fails if the target exists, so the old output goes first. If the run dies between
        // the two calls, the missing folder forces a rebuild next time.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        Directory.Move(tmp, outDir);
        // Written only once the new content is in place, so the stamp does not vouch for a build
        // that failed earlier.
        File.WriteAllText(stamp, hash + "\n");
        if (!noSheets)
        {
            var sw = Stopwatch.StartNew();
            var font = Path.Combine(srcDir, "fonts", "Quicksand-Bold.ttf");
            var (drawn, skipped) = Sheets.ContactSheets.Render(outDir, sheetsDir, font, src, Sheets.SheetCache.CodeHash(toolDir, font));
            Console.WriteLine($"content: {drawn} contact sheets drawn, {skipped} unchanged, in {sw.Elapsed.TotalSeconds:0.0} s ({sheetsDir})");
        }
        Console.WriteLine($"content: total {total.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
}
