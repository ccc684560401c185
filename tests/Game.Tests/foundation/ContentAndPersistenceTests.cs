/*
 * Runs the managers against real files in temporary folders instead of the game's own content. One
 * test writes a small content tree and checks that the managers load what lies at their resource
 * paths; the other changes settings under one host, raises quitting, and reads them back through a
 * second runtime on the same data folder. Both delete their folder in a finally block.
 */
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Foundation;

/// <summary>The foundation against real files: content loaded by path, preferences and play data across launches.</summary>
public class ContentAndPersistenceTests
{
    /// <summary>
    /// Writes the small tree the first test needs; the caller deletes it. The four clips have
    /// different lengths, 100 to 400 samples, so a length seen later tells which file was loaded.
    /// </summary>
    static string ContentRoot()
    {
        var root = TestHost.NewTempDir();
        void Write(string rel, string text) { var p = Path.Combine(root, rel); Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllText(p, text); }
        void Wav(string rel, int samples) { var p = Path.Combine(root, rel); Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, WavCodec.Write(new AudioClip(new short[samples], 22050, 1))); }

        Write("Localization/LanguageData.json",
            "{\"languageData\":[{\"textId\":0,\"stringData\":[\"Loading...\",\"Cargando...\",\"b\",\"c\",\"d\"]}]}");
        Write("RemoteConfig/RemoteConfigData.json",
            "{\"_data\":[{\"VariableName\":\"enable_indo_config\",\"Type\":1,\"DefaultValue\":\"true\"}]}");
        Wav("Sounds/BUTTON.wav", 100);
        Wav("Sounds/WOW.wav", 200);
        Wav("Music/Track_0.wav", 300);
        Wav("Music/Track_1.wav", 400);
        return root;
    }

    [Fact]
    public void Managers_find_their_content_by_resource_path()
    {
        var content = ContentRoot();
        try
        {
            using var host = TestHost.Create(contentRoot: content);
            host.Runtime.Audio.Device = new FakeAudioDevice(host.Runtime.Time);
            new SceneObject("LanguageEvent").AddComponent<LanguageEvent>();
            var sfx = SFXManager.Instance;
            var loc = Localization.Instance;
            host.Step();

            Assert.Equal("Loading...", loc.GetStr(0));
            Assert.Equal(2, RemoteDollOrder.GetDollID(5));
            Assert.Equal(new[] { 300, 400 }, sfx._listBGMusic.Select(c => c.Samples.Length));
            Assert.Equal(100, sfx._listSound[(int)SOUND_INDEX.BUTTON].Samples.Length);
            Assert.Equal(200, sfx._listSound[(int)SOUND_INDEX.WOW].Samples.Length);
            // No SHAVE file was written, so its slot stays null and the load goes on without an
            // exception.
            Assert.Null(sfx._listSound[(int)SOUND_INDEX.SHAVE]);
            Assert.True(sfx._bgMusic.IsPlaying);
            Assert.Equal(0, host.Log.ExceptionCount);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Second_launch_restores_settings_and_choices_the_first_one_saved_on_quit()
    {
        var data = TestHost.NewTempDir();
        // Not disposed: that would delete the data folder the second launch reads.
        var first = TestHost.Create(data);
        {
            var user = new SceneObject("UserData").AddComponent<UserData>();
            user.IsMusic = false;
            UserData.LatestStep = 6;
            user.SavePlayData(new SelectItemData(2, 1), 3);
            // Quitting is the only step between the changes and the second launch, so the values
            // read back below were stored by then.
            first.Runtime.Application.RaiseQuitting();
        }

        var rt = new Runtime(new RuntimeOptions { DataPath = data, Log = new Log { EchoToConsole = false } });
        try
        {
            var again = new SceneObject("UserData").AddComponent<UserData>();

            Assert.False(again.IsMusic);
            // The first launch set LatestStep to 6, and the next one resumes there as its
            // CurrentStep.
            Assert.Equal(6, UserData.CurrentStep);
            Assert.Equal((2, 1), (again.GetChoice(3).SelectIndex, again.GetChoice(3).SelectVariable));
            // Saving slot 3 into an empty list makes four entries, 0 to 3.
            Assert.Equal(4, again.ListPlayData.Count);
        }
        finally { Directory.Delete(data, true); }
    }
}
