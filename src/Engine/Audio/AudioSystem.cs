namespace Engine;

/// <summary>
/// Plays clips through the host's device; silent when there is none (one log line, once). Every voice is
/// owned by the <see cref="AudioSource"/> that started it, so a voice id the device hands out again later can
/// never be stopped or changed by the source that held it before.
/// </summary>
public sealed class AudioSystem
{
    public const string SilentMessage = "Audio: no device, running silently";

    readonly Runtime _rt;
    IAudioDevice? _device;
    bool _toldSilent;
    float _masterVolume = 1f;
    readonly Dictionary<int, AudioSource> _owners = new();
    readonly List<AudioSource> _active = new();

    internal AudioSystem(Runtime rt, IAudioDevice? device) { _rt = rt; _device = device; }

    Log Log => _rt?.Log ?? Runtime.FallbackLog;

    /// <summary>The output; replacing it stops every voice on the old one.</summary>
    public IAudioDevice? Device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(_device, value)) return;
            StopEverything();
            _device = value;
            _toldSilent = false;
        }
    }

    /// <summary>Whether sound can be heard (a device is there and opened).</summary>
    [MemberNotNullWhen(true, nameof(_device))]
    public bool IsAvailable => _device != null && _device.IsAvailable;

    /// <summary>Scale of every voice's volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "volume is 0..1");
            if (_masterVolume == value) return;
            _masterVolume = value;
            for (int i = 0; i < _active.Count; i++) _active[i].ApplyVolumes();
        }
    }

    /// <summary>Voices playing now (or paused), over all sources.</summary>
    public int VoiceCount => _owners.Count;

    internal int Play(AudioSource owner, AudioClip? clip, float volume, bool loop)
    {
        if (clip == null) return 0;
        if (!IsAvailable)
        {
            if (!_toldSilent)
            {
                _toldSilent = true;
                var why = _device?.FailureReason;
                Log.Info(why == null ? SilentMessage : $"{SilentMessage} ({why})");
            }
            return 0;
        }
        int voice;
        try { voice = _device.Play(clip, volume * _masterVolume, loop); }
        catch (Exception e)
        {
            Log.Error($"Audio: '{clip.Name}' could not be played: {e.Message}");
            return 0;
        }
        if (voice <= 0) return 0;
        // A reused id: whoever held it before has lost it.
        if (_owners.TryGetValue(voice, out var previous) && previous != owner) previous.ForgetVoice(voice);
        _owners[voice] = owner;
        if (!owner._audioActive) { owner._audioActive = true; _active.Add(owner); }
        return voice;
    }

    [MemberNotNullWhen(true, nameof(_device))]
    bool Owns(AudioSource owner, int voice) => voice > 0 && _device != null && _owners.TryGetValue(voice, out var o) && o == owner;

    internal void Stop(AudioSource owner, int voice)
    {
        if (!Owns(owner, voice)) return;
        _owners.Remove(voice);
        _device.Stop(voice);
    }

    /// <summary>Playing or paused, as the device reports it; false for a voice no longer owned.</summary>
    internal bool IsPlaying(AudioSource owner, int voice) => Owns(owner, voice) && _device.IsPlaying(voice);

    internal void SetVolume(AudioSource owner, int voice, float volume)
    {
        if (Owns(owner, voice)) _device.SetVolume(voice, volume * _masterVolume);
    }

    internal void SetPaused(AudioSource owner, int voice, bool paused)
    {
        if (Owns(owner, voice)) _device.SetPaused(voice, paused);
    }

    /// <summary>A voice that ended on its own: the id may be handed out again.</summary>
    internal void Release(AudioSource owner, int voice)
    {
        if (Owns(owner, voice)) _owners.Remove(voice);
    }

    void StopEverything()
    {
        if (_device != null)
            foreach (var kv in _owners) { try { _device.Stop(kv.Key); } catch (Exception) { /* the old device is going away */ } }
        _owners.Clear();
        for (int i = 0; i < _active.Count; i++) { _active[i].ForgetAllVoices(); _active[i]._audioActive = false; }
        _active.Clear();
    }

    /// <summary>Once per frame: drops finished voices so sources report the truth and ids are released.</summary>
    internal void Update()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.Prune()) continue;
            s._audioActive = false;
            _active.RemoveAt(i);
        }
    }
}
