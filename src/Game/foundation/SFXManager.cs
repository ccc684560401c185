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
    /// <summary>Music tracks in play order; when not authored, "Music/Track_1", "Music/Track_2", … until one is missing.</summary>
    internal AudioClip[] _listBGMusic;
    internal SoundChannel _soundFX = new() { Volume = 1f };
    internal SoundChannel _bgMusic = new() { Volume = MUSIC_VOLUME, Loop = true };
    internal SoundChannel _stepAudio = new() { Volume = 1f, Loop = true };
    internal int _bgIndex;

    /// <summary>The step-audio channel is playing.</summary>
    public bool IsPlaying => _stepAudio.IsPlaying(Device);

    IAudioDevice Device => Runtime?.Audio.Device;

    protected override void OnCreate()
    {
        LoadClips();
        SetValid(true);
        PlayMusic(_bgIndex);
    }

    protected override void OnDestroy()
    {
        var d = Device;
        _soundFX.StopAll(d);
        _bgMusic.StopAll(d);
        _stepAudio.StopAll(d);
        base.OnDestroy();
    }

    void LoadClips()
    {
        var res = Runtime.Resources;
        if (_listSound == null)
        {
            _listSound = new AudioClip[SOUND_COUNT];
            for (int i = 0; i < SOUND_COUNT; i++)
            {
                var path = SOUNDS_FOLDER + ((SOUND_INDEX)i).ToString();
                _listSound[i] = res.Load<AudioClip>(path);
                if (_listSound[i] == null) Log.Warning($"Sound clip {path} is missing");
            }
        }
        if (_listBGMusic == null)
        {
            var tracks = new List<AudioClip>();
            for (int n = 1; n <= 99; n++)
            {
                var clip = res.Load<AudioClip>(MUSIC_PREFIX + n);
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
        _soundFX.PlayOneShot(Device, clip, volume);
    }

    /// <summary>Makes the effect the step-audio clip and starts it from the beginning; <paramref name="volume"/> is not applied.</summary>
    public void PlayStepAudio(SOUND_INDEX soundIndex, float volume)
    {
        var user = Settings;
        if (user == null || !user.IsSound) return;
        var clip = SoundClip(soundIndex);
        if (clip == null) return;
        _stepAudio.Play(Device, clip);
    }

    public void StopStepAudio() => _stepAudio.StopAll(Device);

    public void StopSFXAudio() => _soundFX.StopAll(Device);

    /// <summary>Starts track <paramref name="musicIndex"/> at volume 0.3, or stops the music when it is switched off.</summary>
    public void PlayMusic(int musicIndex)
    {
        StopAllRoutines();
        var user = Settings;
        if (user == null || !user.IsMusic)
        {
            _bgMusic.StopAll(Device);
            return;
        }
        if (_listBGMusic == null || musicIndex < 0 || musicIndex >= _listBGMusic.Length || _listBGMusic[musicIndex] == null)
        {
            Log.Warning($"PlayMusic: no music track {musicIndex}");
            _bgMusic.StopAll(Device);
            return;
        }
        _bgMusic.Volume = MUSIC_VOLUME;
        _bgMusic.Play(Device, _listBGMusic[musicIndex]);
    }

    /// <summary>Moves to the next track (wrapping) and plays it; called at the end of every doll load.</summary>
    public void SwitchBGIndex()
    {
        int count = _listBGMusic?.Length ?? 0;
        _bgIndex = count == 0 ? 0 : (_bgIndex + 1) % count;
        _bgMusic.StopAll(Device);
        PlayMusic(_bgIndex);
    }

    /// <summary>Clip of the music channel now, for tests and the settings.</summary>
    internal AudioClip CurrentMusic => _bgMusic.Clip;
}

/// <summary>
/// One output channel over the host's audio device: a clip and its voices. A one-shot channel lets voices overlap;
/// <see cref="Play"/> replaces whatever the channel was playing.
/// </summary>
[Serializable]
internal sealed class SoundChannel
{
    readonly List<int> _voices = new();

    public float Volume = 1f;
    public bool Loop;
    public AudioClip Clip { get; private set; }

    public void Play(IAudioDevice device, AudioClip clip)
    {
        StopAll(device);
        Clip = clip;
        if (device == null || !device.IsAvailable) return;
        int v = device.Play(clip, Volume, Loop);
        if (v != 0) _voices.Add(v);
    }

    public void PlayOneShot(IAudioDevice device, AudioClip clip, float volumeScale)
    {
        if (device == null || !device.IsAvailable) return;
        Prune(device);
        int v = device.Play(clip, Volume * volumeScale, loop: false);
        if (v != 0) _voices.Add(v);
    }

    public bool IsPlaying(IAudioDevice device)
    {
        if (device == null) return false;
        for (int i = 0; i < _voices.Count; i++) if (device.IsPlaying(_voices[i])) return true;
        return false;
    }

    public void StopAll(IAudioDevice device)
    {
        if (device != null) for (int i = 0; i < _voices.Count; i++) device.Stop(_voices[i]);
        _voices.Clear();
    }

    void Prune(IAudioDevice device)
    {
        for (int i = _voices.Count - 1; i >= 0; i--) if (!device.IsPlaying(_voices[i])) _voices.RemoveAt(i);
    }
}
