/*
 * Tests SFXManager against a recording audio device, so that what would be heard can be checked
 * without sound hardware. Rig installs the device, sets the music and sound switches on UserData
 * and only then instantiates the manager, because music starts during creation. SFXManager calls
 * end up in RecordingAudioDevice, which keeps each voice with its clip, volume and loop flag.
 * Tests look at the voices still playing for the current state and at the full list for the
 * history.
 */
using static DollMakeover.Configs;

namespace DollMakeover.Tests.Foundation;

/// <summary>An audio device that remembers what was played and stopped.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Playing starts out true and is cleared by Stop alone, so a voice here never ends by itself
    /// as a real clip would.
    /// </summary>
    public sealed record Voice(AudioClip Clip, float Volume, bool Loop) { public bool Playing = true; }
    /// <summary>
    /// Stopped voices stay in the dictionary, which lets a test count how often a clip was started.
    /// </summary>
    public readonly Dictionary<int, Voice> Voices = new();
    int _next;

    public bool IsAvailable => true;
    /// <summary>
    /// Ids are increased before use, so the first voice is 1 and 0 is never handed out.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop) { Voices[++_next] = new Voice(clip, volume, loop); return _next; }
    /// <summary>
    /// An id that was never handed out is ignored.
    /// </summary>
    public void Stop(int voice) { if (Voices.TryGetValue(voice, out var v)) v.Playing = false; }
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && v.Playing;
    /// <summary>
    /// Later volume changes are not recorded, so Volume in a voice is the one it was started with.
    /// </summary>
    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }

    /// <summary>
    /// Returns a new list, so later plays and stops do not change its length. The Voice objects are
    /// shared, though, and their Playing flag can still change.
    /// </summary>
    public List<Voice> Playing() => Voices.Values.Where(v => v.Playing).ToList();
    public List<Voice> PlayedOf(AudioClip clip) => Voices.Values.Where(v => v.Clip == clip).ToList();
}

public class SFXManagerTests
{
    /// <summary>
    /// The content is silence, since tests tell clips apart by reference or name.
    /// </summary>
    static AudioClip Clip(string name) => new(new short[100], 22050, 1) { Name = name };

    sealed class Rig : IDisposable
    {
        public readonly TestHost Host = TestHost.Create();
        public readonly RecordingAudioDevice Device = new();
        /// <summary>
        /// One clip per sound index, placed at that index and named after it, so Sounds[(int)x] is
        /// the clip expected for x.
        /// </summary>
        public readonly AudioClip[] Sounds = Enumerable.Range(0, SOUND_COUNT).Select(i => Clip(((SOUND_INDEX)i).ToString())).ToArray();
        public readonly AudioClip[] Tracks = { Clip("Track_1"), Clip("Track_2"), Clip("Track_3") };
        public readonly UserData User;
        public SFXManager Sfx;

        public Rig(bool music = true, bool sound = true, int bgIndex = 0)
        {
            // The device has to be in place before the manager is created, or the first track
            // would go elsewhere and be missed.
            Host.Runtime.Audio.Device = Device;
            User = new SceneObject("UserData").AddComponent<UserData>();
            // Set before the manager exists, because its start-up music depends on the switch.
            User.IsMusic = music;
            User.IsSound = sound;
            // The clip lists are filled on a template so that the instance already has them when
            // it starts its music.
            var template = SceneObject.CreateTemplate("SFXManager");
            var t = template.AddComponent<SFXManager>();
            t._listSound = Sounds;
            t._listBGMusic = Tracks;
            t._bgIndex = bgIndex;
            Sfx = SceneObject.Instantiate(template).GetComponent<SFXManager>();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Music_starts_on_creation_at_volume_0_3_and_loops()
    {
        using var rig = new Rig(bgIndex: 1);
        var playing = Assert.Single(rig.Device.Playing());
        Assert.Same(rig.Tracks[1], playing.Clip);
        Assert.Equal(0.3f, playing.Volume, precision: 4);
        Assert.True(playing.Loop);
        Assert.True(rig.Sfx.IsValid);
    }

    [Fact]
    public void Switching_tracks_wraps_to_the_first_after_the_last()
    {
        using var rig = new Rig(bgIndex: 2);
        rig.Sfx.SwitchBGIndex();
        // Index 2 is the last of three tracks, so the next is 0. Assert.Single also shows that the
        // old track was stopped.
        Assert.Same(rig.Tracks[0], Assert.Single(rig.Device.Playing()).Clip);
        rig.Sfx.SwitchBGIndex();
        Assert.Same(rig.Tracks[1], Assert.Single(rig.Device.Playing()).Clip);
    }

    [Fact]
    public void With_music_off_nothing_plays_yet_the_playlist_still_advances()
    {
        using var rig = new Rig(music: false, bgIndex: 0);
        Assert.Empty(rig.Device.Playing());
        // Nothing is heard, but the index moves from 0 to 1, which is why Track_2 starts once
        // music is turned on.
        rig.Sfx.SwitchBGIndex();
        Assert.Empty(rig.Device.Playing());

        rig.User.IsMusic = true;
        rig.Sfx.PlayMusic(rig.Sfx._bgIndex);
        Assert.Same(rig.Tracks[1], Assert.Single(rig.Device.Playing()).Clip);
        rig.User.IsMusic = false;
        // Asking for a track with music off stops the one that is running as well as refusing the
        // new one.
        rig.Sfx.PlayMusic(0);
        Assert.Empty(rig.Device.Playing());
    }

    [Fact]
    public void One_shot_effects_overlap_and_scale_the_channel_volume()
    {
        // Music is off so that the device holds effects only and the counts are not disturbed by a
        // track.
        using var rig = new Rig(music: false);
        rig.Sfx.PlaySound(SOUND_INDEX.BUTTON, 1f);
        rig.Sfx.PlaySound(SOUND_INDEX.WOW, 0.5f);

        var played = rig.Device.Playing();
        Assert.Equal(new[] { "BUTTON", "WOW" }, played.Select(v => v.Clip.Name));
        // The channel is at full volume, so a scale of 0.5 reaches the device as 0.5.
        Assert.Equal(0.5f, played[1].Volume, precision: 4);
        Assert.All(played, v => Assert.False(v.Loop));

        rig.Sfx.StopSFXAudio();
        Assert.Empty(rig.Device.Playing());
    }

    [Fact]
    public void Step_audio_replaces_its_clip_and_restarts_it()
    {
        using var rig = new Rig(music: false);
        rig.Sfx.PlayStepAudio(SOUND_INDEX.WASH_FACE, 1f);
        rig.Sfx.PlayStepAudio(SOUND_INDEX.SHAVE, 1f);

        Assert.Equal("SHAVE", Assert.Single(rig.Device.Playing()).Clip.Name);
        Assert.True(rig.Sfx.IsPlaying);
        rig.Sfx.PlayStepAudio(SOUND_INDEX.SHAVE, 1f);
        // The same clip was started twice but just one voice is left playing, so a repeat restarts
        // the sound and does not layer it.
        Assert.Equal(2, rig.Device.PlayedOf(rig.Sounds[(int)SOUND_INDEX.SHAVE]).Count);
        Assert.Single(rig.Device.Playing());
    }

    [Fact]
    public void With_sound_off_no_effect_plays_but_a_running_step_sound_can_still_be_stopped()
    {
        using var rig = new Rig(music: false);
        rig.Sfx.PlayStepAudio(SOUND_INDEX.GEL, 1f);
        rig.User.IsSound = false;

        rig.Sfx.PlaySound(SOUND_INDEX.BUTTON, 1f);
        rig.Sfx.PlayStepAudio(SOUND_INDEX.SHAVE, 1f);
        // The refused SHAVE must leave GEL running. Turning sound off blocks new effects without
        // cutting off the current one.
        Assert.Equal("GEL", Assert.Single(rig.Device.Playing()).Clip.Name);

        rig.Sfx.StopStepAudio();
        Assert.Empty(rig.Device.Playing());
        Assert.False(rig.Sfx.IsPlaying);
    }

    [Fact]
    public void Effect_index_outside_the_list_is_logged_not_thrown()
    {
        using var rig = new Rig(music: false);
        // 99 is past the last sound, so it must be caught before it is used as an array index.
        rig.Sfx.PlaySound((SOUND_INDEX)99, 1f);
        Assert.Empty(rig.Device.Playing());
        Assert.True(rig.Host.Log.Contains("no sound 99"));
    }
}
