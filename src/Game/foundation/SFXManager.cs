using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The game's sound: a music playlist, one-shot effects by <see cref="SOUND_INDEX"/>, and one step-audio channel
/// for a care step's continuous sound. Obeys the player's music and sound settings at each call.
/// </summary>
public sealed class SFXManager : Singleton<SFXManager>
{
    public const string SOUNDS_FOLDER = "Sounds/";
    public const string MUSIC_PREFIX = "Music/Track_";
    public const float MUSIC_VOLUME = 0.3f;

    /// <summary>Effects by <see cref="SOUND_INDEX"/> value; when not authored, loaded from "Sounds/&lt;name&gt;".</summary>
    internal AudioClip[] _listSound;
    /// <summary>Music tracks in play order; when not authored, "Music/Track_0", "Music/Track_1", … until one is missing.</summary>
    internal AudioClip[] _listBGMusic;
    /// <summary>One-shot effects (they may overlap).</summary>
    internal AudioSource _soundFX;
    internal AudioSource _bgMusic;
    /// <summary>One clip at a time, at its own volume and looping setting.</summary>
    internal AudioSource _stepAudio;
    internal int _bgIndex;

    /// <summary>The step-audio channel is playing.</summary>
    public bool IsPlaying => _stepAudio != null && _stepAudio.IsPlaying;

    protected override void OnCreate()
    {
        EnsureSources();
        LoadClips();
        SetValid(true);
        PlayMusic(_bgIndex);
    }

    // Channels not authored on the scene object get a child each, with the game's usual settings.
    void EnsureSources()
    {
        _soundFX ??= NewSource("SoundFX", 1f, loop: false);
        _bgMusic ??= NewSource("BGMusic", MUSIC_VOLUME, loop: true);
        _stepAudio ??= NewSource("StepAudio", 1f, loop: true);
    }

    AudioSource NewSource(string name, float volume, bool loop)
    {
        var source = new SceneObject(name, Transform).AddComponent<AudioSource>();
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>Resource path of effect <paramref name="index"/>; the scene build loads them ahead one by one.</summary>
    public static string SoundPath(int index) => SOUNDS_FOLDER + ((SOUND_INDEX)index).ToString();

    /// <summary>Resource path of music track <paramref name="n"/> (the playlist ends at the first missing number).</summary>
    public static string MusicPath(int n) => MUSIC_PREFIX + n;

    void LoadClips()
    {
        var res = Runtime.Resources;
        if (_listSound == null)
        {
            _listSound = new AudioClip[SOUND_COUNT];
            for (int i = 0; i < SOUND_COUNT; i++)
            {
                _listSound[i] = res.Load<AudioClip>(SoundPath(i)); // a missing clip is logged by the store
            }
        }
        if (_listBGMusic == null)
        {
            var tracks = new List<AudioClip>();
            for (int n = 0; n < 100; n++)
            {
                // The first missing number ends the playlist; ask first so that end is not logged as an error.
                if (!res.Exists(MusicPath(n))) break;
                var clip = res.Load<AudioClip>(MusicPath(n));
                if (clip == null) break;
                tracks.Add(clip);
            }
            if (tracks.Count == 0) Log.Warning($"No music tracks under {MUSIC_PREFIX}N");
            _listBGMusic = tracks.ToArray();
        }
    }

    static UserData Settings => UserData.Instance;

    AudioClip SoundClip(SOUND_INDEX soundIndex)
    {
        int i = (int)soundIndex;
        if (_listSound == null || i < 0 || i >= _listSound.Length)
        {
            Log.Error($"PlaySound: no sound {soundIndex}");
            return null;
        }
        return _listSound[i];
    }

    /// <summary>Plays an effect once; several may overlap. <paramref name="volume"/> scales the channel's volume.</summary>
    public void PlaySound(SOUND_INDEX soundIndex, float volume)
    {
        var user = Settings;
        if (user == null || !user.IsSound) return;
        var clip = SoundClip(soundIndex);
        if (clip == null) return;
        if (!(volume >= 0f)) { Log.Error($"PlaySound: volume {volume} of {soundIndex} is not 0 or more"); return; }
        _soundFX.PlayOneShot(clip, volume);
    }

    /// <summary>Makes the effect the step-audio clip and starts it from the beginning; <paramref name="volume"/> is not applied.</summary>
    public void PlayStepAudio(SOUND_INDEX soundIndex, float volume)
    {
        var user = Settings;
        if (user == null || !user.IsSound) return;
        var clip = SoundClip(soundIndex);
        if (clip == null) return;
        _stepAudio.Clip = clip;
        _stepAudio.Play();
    }

    public void StopStepAudio() => _stepAudio.Stop();

    public void StopSFXAudio() => _soundFX.Stop();

    /// <summary>Starts track <paramref name="musicIndex"/> at volume 0.3, or stops the music when it is switched off.</summary>
    public void PlayMusic(int musicIndex)
    {
        StopAllRoutines();
        var user = Settings;
        if (user == null || !user.IsMusic)
        {
            _bgMusic.Stop();
            return;
        }
        if (_listBGMusic == null || musicIndex < 0 || musicIndex >= _listBGMusic.Length || _listBGMusic[musicIndex] == null)
        {
            Log.Warning($"PlayMusic: no music track {musicIndex}");
            _bgMusic.Stop();
            return;
        }
        _bgMusic.Clip = _listBGMusic[musicIndex];
        _bgMusic.Play();
        _bgMusic.Volume = MUSIC_VOLUME;
    }

    /// <summary>Moves to the next track (wrapping) and plays it; called at the end of every doll load.</summary>
    public void SwitchBGIndex()
    {
        int count = _listBGMusic?.Length ?? 0;
        _bgIndex = count == 0 ? 0 : (_bgIndex + 1) % count;
        _bgMusic.Stop();
        PlayMusic(_bgIndex);
    }
}
