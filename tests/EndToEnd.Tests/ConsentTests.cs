/*
 * Starts the game with the consent question open and checks what each answer, or no internet, does
 * to ads and analytics events. Evidence comes from the log, analytics.log, the saved preferences
 * and the screenshots. The declined run is played once as a fixture: one check reads it directly,
 * another starts a second game on its saved files, and a third uses its English panel as the
 * reference for the French one. The allowed and offline cases start games of their own.
 */
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests;

/// <summary>A first start answered "No thanks" and played to an ad-locked item, shared by the checks.</summary>
public sealed class DeclinedRun
{
    readonly Lazy<GameRun> _run = new(() => GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_decline.txt")),
        timeoutSeconds: 120, environment: ConsentTests.Ask));
    /// <summary>
    /// Reading this plays the whole script the first time, so whichever check comes first bears the
    /// wait.
    /// </summary>
    public GameRun Run => _run.Value;
}

public sealed class ConsentTests : IClassFixture<DeclinedRun>
{
    /// <summary>The question unanswered, as on a player's first start.</summary>
    public static readonly IReadOnlyDictionary<string, string> Ask = new Dictionary<string, string> { ["DOLLMAKEOVER_CONSENT"] = "" };

    readonly DeclinedRun _f;
    public ConsentTests(DeclinedRun f) { _f = f; }

    /// <summary>
    /// Counts the output lines that hold the text, leaving out those that begin with "script: ", so
    /// that only what the game logs is counted.
    /// </summary>
    static int Lines(string output, string text)
        => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal) && !l.StartsWith("script: ", StringComparison.Ordinal));

    /// <summary>
    /// A missing log reads as no events, so a check for none passes whether the file was never
    /// created or is empty.
    /// </summary>
    static string[] Events(GameRun run)
    {
        var path = run.PathInData("analytics.log");
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    // The consent panel is pale, the screen around it dimmed; both answers are the same button.
    static void AssertQuestionShown(Png shot)
    {
        // These points fit a 540 × 960 shot only; a shot of another size must not be passed in.
        Assert.True(shot.At(270, 420).r > 220, $"panel pixel {shot.At(270, 420)}");
        Assert.True(shot.At(270, 60).r < 140, $"dimmed pixel {shot.At(270, 60)}");
        // The same spot on each of the two buttons must match exactly, so neither answer is made
        // to stand out by its colour.
        Assert.Equal(shot.At(80, 728), shot.At(295, 728));
    }

    [WindowFact]
    public void No_thanks_plays_to_an_ad_locked_item_without_any_ad_or_event()
    {
        var run = _f.Run;
        // The exit code comes first, so a broken run fails with its output and not with a missing
        // screenshot.
        Assert.True(run.ExitCode == 0, run.ToString());
        AssertQuestionShown(Png.Load(run.PathInData("consent_en.png")));
        Assert.Empty(Events(run));
        Assert.Equal(1, Lines(run.Output, "UI: consent popup"));
        Assert.Equal(0, Lines(run.Output, "Initialize Mediation"));
        Assert.Equal(0, Lines(run.Output, "AOA: Initializing"));
        foreach (var shown in new[] { "Interstitial opened", "Rewarded ad opened", "App open ad full screen content opened" })
            Assert.Equal(0, Lines(run.Output, shown));
        // Declining must not lock the player out: the item is still granted, once, with no ad
        // opened.
        Assert.Equal(1, Lines(run.Output, "Reward granted without an ad"));
        // A stored 0 is told apart from no answer, for which Prefs returns null.
        Assert.Equal("0", Prefs(run.DataDir, "consent_choice"));
    }

    [WindowFact]
    public void A_second_start_does_not_ask_again()
    {
        var first = _f.Run;
        Assert.True(first.ExitCode == 0, first.ToString());
        // The environment still leaves the question open, so only the copied preferences can
        // silence it. Just the top-level JSON files are copied; analytics.log stays behind, so any
        // event found later belongs to the second start.
        var second = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_ask_only.txt")), environment: Ask,
            prepare: dir => { foreach (var f in Directory.GetFiles(first.DataDir, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f))); });
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal(0, Lines(second.Output, "UI: consent popup"));
        Assert.Equal(1, Lines(second.Output, "UMP: ads may not be requested"));
        Assert.Empty(Events(second));
    }

    [WindowFact]
    public void The_question_is_in_the_players_language()
    {
        var en = Png.Load(_f.Run.PathInData("consent_en.png"));
        // The preferences are written before the start and hold a language but no answer, so the
        // question is still due. This run covers a window of other proportions.
        var fr = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_ask_only.txt")), environment: Ask, window: "768x1024",
            prepare: dir => File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"ints\":{\"languageId\":2},\"floats\":{},\"strings\":{}}"));
        Assert.True(fr.ExitCode == 0, fr.ToString());
        Assert.Equal(1, Lines(fr.Output, "UI: consent popup"));
        var shot = Png.Load(fr.PathInData("consent.png"));
        Assert.Equal((768, 1024), (shot.Width, shot.Height));
        // The same panel with other words: the text area differs from the English one.
        var frSmall = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_ask_only.txt")), environment: Ask,
            prepare: dir => File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"ints\":{\"languageId\":2},\"floats\":{},\"strings\":{}}"));
        // Comparing pixel by pixel needs shots of one size, so this run, like the English one,
        // leaves the window size at its default.
        var frShot = Png.Load(frSmall.PathInData("consent.png"));
        AssertQuestionShown(frShot);
        int differing = 0;
        // Samples every fourth pixel of the text area, 105 × 85 = 8925 points, of which more than
        // 200 must differ clearly.
        for (int y = 280; y < 620; y += 4)
            for (int x = 60; x < 480; x += 4)
                if (en.Distance(x, y, frShot.At(x, y)) > 60) differing++;
        Assert.True(differing > 200, $"only {differing} text pixels differ between English and French");
    }

    [WindowFact]
    public void Allow_writes_events_only_after_the_answer()
    {
        var run = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_allow.txt")), timeoutSeconds: 90, environment: Ask);
        Assert.True(run.ExitCode == 0, run.ToString());
        AssertQuestionShown(Png.Load(run.PathInData("consent_waiting.png")));
        var events = Events(run);
        // Without this the loop below would also pass on an empty log.
        Assert.Contains(events, l => l.Contains("\"event\":\"completed_wash\"", StringComparison.Ordinal));
        // The answer came at 3 s of game time: every line is stamped after it.
        foreach (var line in events)
        {
            // Each line is a JSON document of its own, so one that was cut short or malformed
            // throws and fails the check.
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            Assert.True(doc.RootElement.GetProperty("t").GetDouble() >= 3.0, line);
        }
        Assert.Equal("1", Prefs(run.DataDir, "consent_choice"));
    }

    [WindowFact]
    public void Without_internet_the_loading_ends_at_once_and_nothing_is_asked()
    {
        var run = GameRun.Start(null, File.ReadAllText(ScreensRun.ScriptPath("consent_offline.txt")),
            environment: new Dictionary<string, string> { ["DOLLMAKEOVER_CONSENT"] = "", ["DOLLMAKEOVER_OFFLINE"] = "1" });
        Assert.True(run.ExitCode == 0, run.ToString());
        // Neither the popup nor the consent step before it may appear in the log.
        Assert.Equal(0, Lines(run.Output, "UI: consent popup"));
        Assert.Equal(0, Lines(run.Output, "UMP Test Step 2"));
        Assert.Empty(Events(run));
        var loading = Png.Load(run.PathInData("offline_loading.png"));
        var lobby = Png.Load(run.PathInData("offline_lobby.png"));
        int differing = 0;
        // Samples one pixel in every 8 × 8 block; about a quarter of them must differ for the
        // loading screen to count as gone.
        for (int y = 0; y < 960; y += 8)
            for (int x = 0; x < 540; x += 8)
                if (loading.Distance(x, y, lobby.At(x, y)) > 60) differing++;
        Assert.True(differing > 2000, $"the screen after 2 s still looks like the loading screen ({differing} of 8100 samples differ)");
    }

    /// <summary>
    /// Returns the raw JSON text of an integer preference, so the number 1 comes back as "1", or
    /// null when the key is not stored. A file without the "ints" section throws.
    /// </summary>
    static string Prefs(string dataDir, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetRawText() : null;
    }
}
