/*
 * Pins AudioSource behaviour by watching what reaches a fake audio device. The constructor
 * installs a FakeAudioDevice that runs on the host's own time, so clips end as the tests step
 * frames and nothing has to wait in real time. Calls on a source show up in the device's Plays
 * list, in the order they were started, and tests index into that list. xUnit builds a new
 * instance for each test case, so the host, device and list start fresh.
 */
using TestKit;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();
    readonly FakeAudioDevice _device;

    public AudioSourceTests()
    {
        // Shares the host's clock; with any other clock, RunFor would not bring the clips to their
        // end.
        _device = new FakeAudioDevice(_host.Runtime.Time);
        _host.Runtime.Audio.Device = _device;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 1000 samples a second in mono, the sample count is the length in milliseconds: 0.5 s
    /// gives 500 samples.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => new(new short[(int)(seconds * 1000)], 1000, 1) { Name = name };

    AudioSource NewSource(string name = "sfx") => new SceneObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// Takes the position in the order of Play calls, not a voice id. A paused voice counts as not
    /// sounding.
    /// </summary>
    bool Sounding(int playIndex) => _device.IsPlaying(_device.Plays[playIndex].Id) && !_device.Plays[playIndex].Paused;

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        var src = NewSource();
        src.PlayOneShot(Clip(0.5f, "pop"), 1f);
        _host.RunFor(0.25);
        src.PlayOneShot(Clip(0.5f, "pop"), 0.5f);

        Assert.Equal(2, _device.AudibleCount);
        Assert.True(src.IsPlaying);

        _host.RunFor(0.35);   // first ended at 0.5 s, second runs until 0.75 s
        Assert.False(Sounding(0));
        Assert.True(Sounding(1));
        Assert.True(src.IsPlaying);

        // At 0.8 s both clips are over. The voice count shows that the audio system has let go of
        // them too, not only that the device went quiet.
        _host.RunFor(0.2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _host.Runtime.Audio.VoiceCount);
    }

    /// <summary>
    /// The ways a source can lose the right to sound; the switch in the theory below turns each
    /// into a call.
    /// </summary>
    public enum Ending { Stop, Disable, Deactivate, DeactivateParent, Destroy }

    [Theory]
    [InlineData(Ending.Stop)]
    [InlineData(Ending.Disable)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.Destroy)]
    public void Stopping_disabling_or_destroying_the_source_silences_every_voice(Ending how)
    {
        var parent = new SceneObject("parent");
        var src = new SceneObject("sfx", parent.Transform).AddComponent<AudioSource>();
        src.Clip = Clip(5f, "music");
        // A looping clip never runs out, so its silence later can only come from the ending under
        // test.
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Clip(2f, "a"));
        src.PlayOneShot(Clip(2f, "b"));
        _host.Step();
        Assert.Equal(3, _device.AudibleCount);

        switch (how)
        {
            case Ending.Stop: src.Stop(); break;
            case Ending.Disable: src.Enabled = false; break;
            case Ending.Deactivate: src.SceneObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.Destroy: Component.Destroy(src.SceneObject); break;
        }
        // Gives an ending that takes effect during the frame, rather than inside the call, the
        // chance to do so.
        _host.Step();

        Assert.Equal(0, _device.AudibleCount);
        // Stopped is checked as well as audibility, because a voice that was merely paused or
        // muted would also be inaudible.
        Assert.All(_device.Plays, v => Assert.True(v.Stopped));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_clip_while_one_shots_go_on()
    {
        var src = NewSource();
        src.Clip = Clip(1f, "wash");
        src.Play();
        src.PlayOneShot(Clip(1f, "click"));
        _host.RunFor(0.5);
        // The restart is a new voice on the device, so the list reads: first wash, click, second
        // wash.
        src.Play();

        Assert.True(_device.Plays[0].Stopped);
        Assert.False(_device.Plays[1].Stopped);
        Assert.Equal("wash", _device.Plays[2].Clip.Name);
        // Now at 1.2 s: the click ended at 1.0, while the clip restarted at 0.5 lasts until 1.5.
        _host.RunFor(0.7);   // the restarted clip runs a full second from its restart
        Assert.True(src.IsPlaying);
        Assert.False(Sounding(1));
    }

    [Fact]
    public void Looping_clip_plays_until_stopped_and_a_plain_clip_ends()
    {
        var loop = NewSource("loop");
        loop.Clip = Clip(0.2f); loop.Loop = true; loop.Play();
        var once = NewSource("once");
        once.Clip = Clip(0.2f); once.Play();
        // Fifteen times the length of the clip, so the loop has been round many times and the
        // plain clip is long over.
        _host.RunFor(3);
        Assert.True(loop.IsPlaying);
        Assert.False(once.IsPlaying);
        Assert.True(_device.Plays[0].Loop);
        Assert.False(_device.Plays[1].Loop);
    }

    [Fact]
    public void Paused_time_does_not_count_and_resume_goes_on_where_it_was()
    {
        var src = NewSource();
        src.Clip = Clip(1f);
        src.Play();
        _host.RunFor(0.5);
        src.Pause();
        _host.RunFor(2);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.False(_device.Plays[0].Stopped); // still held, not dropped

        src.Resume();
        // 0.5 s before the pause and 0.4 s after make 0.9 of the 1 s clip. The next 0.2 s goes
        // past its end. Had the 2 s pause counted, the clip would be over already.
        _host.RunFor(0.4);
        Assert.True(src.IsPlaying);
        _host.RunFor(0.2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Volume_mute_and_master_volume_reach_the_playing_voices()
    {
        var src = NewSource();
        src.Volume = 0.8f;
        src.Clip = Clip(5f); src.Play();
        // A voice's volume is the source volume times the one-shot's own volume times the master
        // volume: 0.8 × 0.5 = 0.4 here, and 0.5 × 0.5 × 0.5 = 0.125 once the master is halved.
        src.PlayOneShot(Clip(5f), 0.5f);
        Assert.Equal(0.8f, _device.Plays[0].Volume, 5);
        Assert.Equal(0.4f, _device.Plays[1].Volume, 5);

        src.Volume = 0.5f;
        Assert.Equal(0.5f, _device.Plays[0].Volume, 5);
        Assert.Equal(0.25f, _device.Plays[1].Volume, 5);

        _host.Runtime.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, _device.Plays[0].Volume, 5);
        Assert.Equal(0.125f, _device.Plays[1].Volume, 5);

        // Muting sends volume 0 but keeps the voices running, so unmuting brings back the earlier
        // product, 0.25, in mid-clip.
        src.Mute = true;
        Assert.Equal(0f, _device.Plays[0].Volume);
        Assert.Equal(0f, _device.Plays[1].Volume);
        Assert.True(src.IsPlaying);
        src.Mute = false;
        Assert.Equal(0.25f, _device.Plays[0].Volume, 5);
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything: a test for below 0 or above 1
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Volume_outside_0_to_1_is_a_caller_error(float v)
    {
        var src = NewSource();
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Volume = v);
        // The setter has to throw before it stores anything, which leaves the default of 1.
        Assert.Equal(1f, src.Volume);
    }

    [Fact]
    public void Disabled_source_does_not_play()
    {
        var src = NewSource();
        src.Enabled = false;
        src.PlayOneShot(Clip(1f));
        src.Clip = Clip(1f); src.Play();
        Assert.Empty(_device.Plays);
        // One line for the one-shot and one for the main clip: both ways to play are refused and
        // each refusal is logged.
        Assert.Equal(2, _host.Log.CountContaining("inactive: not played"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_sound_is_silent_and_said_once(bool unavailableDevice)
    {
        using var host = TestHost.Create();
        // Covers both kinds of silence: no device at all, and a device that is present but reports
        // itself unavailable with a reason.
        host.Runtime.Audio.Device = unavailableDevice ? new FakeAudioDevice(host.Runtime.Time) { IsAvailable = false, FailureReason = "NoAudioHardwareException: none" } : null;
        var src = new SceneObject("sfx").AddComponent<AudioSource>();
        // Ten attempts over five frames, so a message per call or per frame would fail the
        // single-line check below.
        for (int i = 0; i < 5; i++) { src.PlayOneShot(Clip(1f)); src.Clip = Clip(1f); src.Play(); host.Step(); }
        Assert.False(src.IsPlaying);
        // One line in all, with the device's reason when it has one.
        var line = Assert.Single(host.Log.Lines);
        Assert.StartsWith(AudioSystem.SilentMessage, line);
        Assert.Equal(unavailableDevice, line.Contains("NoAudioHardwareException: none"));
    }

    /// <summary>A device that hands out the lowest free id again, as real mixers do with their channels.</summary>
    sealed class ReusingDevice : IAudioDevice
    {
        readonly FakeAudioDevice _inner;
        /// <summary>
        /// Maps the ids handed out to the inner device's ids. Entries stay after a voice ends and
        /// are overwritten when the id is used again.
        /// </summary>
        readonly Dictionary<int, int> _map = new();
        public ReusingDevice(TimeState t) { _inner = new FakeAudioDevice(t); }
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, bool loop)
        {
            // Takes the first id that is either unmapped or whose inner voice has ended: with 1
            // still sounding and 2 finished, the answer is 2.
            int id = 1;
            while (_map.TryGetValue(id, out var inner) && _inner.IsPlaying(inner)) id++;
            _map[id] = _inner.Play(clip, volume, loop);
            return id;
        }
        public void Stop(int voice) { if (_map.TryGetValue(voice, out var i)) _inner.Stop(i); }
        public bool IsPlaying(int voice) => _map.TryGetValue(voice, out var i) && _inner.IsPlaying(i);
        public void SetVolume(int voice, float volume) { if (_map.TryGetValue(voice, out var i)) _inner.SetVolume(i, volume); }
        public void SetPaused(int voice, bool paused) { if (_map.TryGetValue(voice, out var i)) _inner.SetPaused(i, paused); }
    }

    /// <summary>
    /// Runs a delegate inside the frame's Update, so test code can act before the work done at the
    /// end of that frame.
    /// </summary>
    sealed class EveryFrame : Component
    {
        public Action Act;
        protected override void Update() => Act?.Invoke();
    }

    [Fact]
    public void A_source_cannot_stop_a_voice_id_that_now_belongs_to_another_source()
    {
        var device = new ReusingDevice(_host.Runtime.Time);
        _host.Runtime.Audio.Device = device;
        var a = NewSource("a");
        var b = NewSource("b");
        a.Clip = Clip(0.1f); a.Play();             // voice 1
        bool done = false;
        // In the frame where a's clip runs out, before the end-of-frame bookkeeping: id 1 is free on the device.
        new SceneObject("director").AddComponent<EveryFrame>().Act = () =>
        {
            // The small margin absorbs rounding in the summed frame times; without it the action
            // could slip to the next frame, after the bookkeeping it has to precede. The flag
            // makes it run once.
            if (done || _host.Runtime.Time.UnscaledTime < 0.1 - 1e-6) return;
            done = true;
            b.Clip = Clip(5f); b.Loop = true; b.Play(); // gets voice 1 again
            // By now the id a was given names b's voice on the device. Passing any of these calls
            // on by id alone would hit b.
            a.Stop();
            a.Volume = 0.1f;
            a.Pause();
        };
        _host.RunFor(0.2);

        Assert.True(done);
        // A stop or pause that leaked through from a would make this false.
        Assert.True(b.IsPlaying);
        Assert.True(device.IsPlaying(1));
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Replacing_the_device_stops_the_old_voices()
    {
        var src = NewSource();
        src.Clip = Clip(5f); src.Play();
        var next = new FakeAudioDevice(_host.Runtime.Time);
        _host.Runtime.Audio.Device = next;
        Assert.True(_device.Plays[0].Stopped);
        // Playing voices are not moved to the new device; the source has to be played again to be
        // heard.
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.Single(next.Plays);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Copies_of_a_template_source_share_settings_but_not_voices()
    {
        var template = SceneObject.CreateTemplate("music");
        var t = template.AddComponent<AudioSource>();
        t.Clip = Clip(5f, "theme"); t.Volume = 0.3f; t.Loop = true;
        // Both copies come from the template component, not from each other, so second starts idle
        // although first is already playing.
        var first = Component.Instantiate(t);
        first.Play();
        var second = Component.Instantiate(t);
        Assert.Equal(0.3f, second.Volume);
        Assert.True(second.Loop);
        // The clip is shared by reference, so a copy does not duplicate its samples.
        Assert.Same(t.Clip, second.Clip);
        Assert.False(second.IsPlaying);
        // Stopping a copy that has no voices must not reach the voices of its sibling.
        second.Stop();
        Assert.True(first.IsPlaying);
    }
}
