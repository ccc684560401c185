/*
 * Checks the file sink of Log: relative paths, escaping of control and direction characters, and a
 * non-file standing at the log path. The tests add a sink to a Log with console echo off, write
 * lines and read the file back with no closing call between, so lines must reach the file as they
 * are logged. One test changes the working folder of the whole process, and the collection keeps
 * that from running beside other tests.
 */
using TestKit;

namespace Engine.Tests.Storage;

[Collection(nameof(EnvironmentCollection))]
public class LogFileTests
{
    [Theory]
    [InlineData("game.log")]
    [InlineData("logs/deeper/game.log")]
    public void Log_file_given_relative_to_the_working_folder_receives_the_lines(string path)
    {
        var dir = TestHost.NewTempDir();
        var cwd = Environment.CurrentDirectory;
        try
        {
            // Must come before AddFileSink, which is given the relative path. In the second case
            // the folders "logs/deeper" do not exist yet, so the sink has to create them.
            Environment.CurrentDirectory = dir;
            var log = new Log { EchoToConsole = false };
            log.AddFileSink(path);
            log.Info("first line");
            log.Warning("second line");
            var text = File.ReadAllText(Path.Combine(dir, path));
            Assert.Contains("first line", text);
            Assert.Contains("second line", text);
        }
        finally
        {
            // Restored before the delete, since some platforms refuse to remove the current folder
            // and later tests need a valid one.
            Environment.CurrentDirectory = cwd;
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    // Text read from a stored file, as it would reach the log → what the log file's line shows instead
    public static TheoryData<string, string> HostileTexts => new()
    {
        { "name\0end", "name\\u0000end" },
        { "abc\u202Egpj.exe", "abc\\u202Egpj.exe" },
        { "one\r\n12:00:00.000 Error     forged", "one\\u000D\\u000A12:00:00.000 Error     forged" },
        { "bell\u0007 isolate\u2066x\u2069", "bell\\u0007 isolate\\u2066x\\u2069" },
        { "plain é ✿ text", "plain é ✿ text" },
    };

    [Theory, MemberData(nameof(HostileTexts))]
    public void Control_and_direction_characters_are_escaped_in_the_log_file(string text, string shown)
    {
        var dir = TestHost.NewTempDir();
        try
        {
            var file = Path.Combine(dir, "game.log");
            var log = new Log { EchoToConsole = false };
            log.AddFileSink(file);
            log.Info("TempBG is " + text);
            // A raw line break would split the entry in two, so a single line shows that the
            // forged entry stayed inside the real one.
            var line = Assert.Single(File.ReadAllLines(file));
            // Only the end is compared because the log puts its own prefix before the message.
            Assert.EndsWith("TempBG is " + shown, line);
            Assert.True(log.Contains("TempBG is " + text)); // what the game searches keeps the text itself
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("directory")]
    public void A_pipe_link_or_folder_in_place_of_the_log_file_is_moved_aside_and_a_fresh_file_written(string what)
    {
        var dir = TestHost.NewTempDir();
        var outside = Path.Combine(TestHost.NewTempDir(), "elsewhere.txt");
        File.WriteAllText(outside, "not a log");
        var file = Path.Combine(dir, "game.log");
        switch (what)
        {
            case "pipe": HostileFiles.Fifo(file); break;
            case "link": File.CreateSymbolicLink(file, outside); break;
            case "directory": Directory.CreateDirectory(file); break;
        }
        var log = new Log { EchoToConsole = false };
        // Opening a pipe with nobody at the other end can block, so the opening and the first
        // write run where the wait can be bounded.
        var open = Task.Run(() => { log.AddFileSink(file); log.Info("after"); });
#pragma warning disable xUnit1031 // a bounded wait is the point: it turns a hang into a failure
        Assert.True(open.Wait(TimeSpan.FromSeconds(30)), "opening the log hung");
#pragma warning restore xUnit1031

        Assert.Equal("not a log", File.ReadAllText(outside));
        Assert.Equal(EntryKind.Regular, StoredFile.Inspect(file, out _));
        Assert.Contains("after", File.ReadAllText(file));
        Assert.Contains(log.Lines, l => l.StartsWith("Log file: ", StringComparison.Ordinal));
        // Lists entries rather than files, so that a moved folder is counted as well.
        Assert.Single(Directory.GetFileSystemEntries(dir, "game.log.corrupt-*"));
        try { Directory.Delete(dir, true); } catch { }
    }
}
