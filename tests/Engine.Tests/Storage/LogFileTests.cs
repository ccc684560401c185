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
            Environment.CurrentDirectory = cwd;
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
