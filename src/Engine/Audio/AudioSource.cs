namespace Engine;

/// <summary>
/// A sound channel on a scene object: one main clip (<see cref="Play"/>, <see cref="Pause"/>, <see cref="Stop"/>)
/// and any number of overlapping one-shots. Disabling or destroying the component stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    bool _loop;
    bool _mute;

    struct OneShot { public int Voice; public float Scale; }

    [DoNotClone] int _voice;
    [DoNotClone] bool _paused;
    [DoNotClone] readonly List<OneShot> _oneShots = new();
    [DoNotClone] internal bool _audioActive;

    /// <summary>The main clip; a change takes effect at the next <see cref="Play"/>.</summary>
    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>0..1; applies to what is playing at once (one-shots keep their own scale of it).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "volume is 0..1");
            if (_volume == value) return;
            _volume = value;
            ApplyVolumes();
        }
    }

    /// <summary>Whether the main clip repeats; a change takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Silences the source without stopping it (voices go on at volume 0).</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolumes();
        }
    }

    AudioSystem? Audio => Runtime?.Audio;

    /// <summary>Whether the main clip or any one-shot is sounding (paused does not count).</summary>
    public bool IsPlaying
    {
        get
        {
            var a = Audio;
            if (a == null || _paused) return false;
            if (_voice != 0 && a.IsPlaying(this, _voice)) return true;
            for (int i = 0; i < _oneShots.Count; i++) if (a.IsPlaying(this, _oneShots[i].Voice)) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Starts the main clip from the beginning (replacing the one playing); one-shots go on.</summary>
    public void Play()
    {
        var a = Audio;
        if (a == null || !CanPlay()) return;
        if (_voice != 0) { a.Stop(this, _voice); _voice = 0; }
        ResumeOneShots(a);
        if (_clip == null) return;
        _voice = a.Play(this, _clip, EffectiveVolume(1f), _loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var a = Audio;
        if (clip == null || a == null || !CanPlay()) return;
        if (!(volumeScale >= 0f)) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "volume scale is 0 or more");
        int v = a.Play(this, clip, EffectiveVolume(volumeScale), loop: false);
        if (v != 0) _oneShots.Add(new OneShot { Voice = v, Scale = volumeScale });
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var a = Audio;
        _paused = false;
        if (a == null) { _voice = 0; _oneShots.Clear(); return; }
        if (_voice != 0) { a.Stop(this, _voice); _voice = 0; }
        for (int i = 0; i < _oneShots.Count; i++) a.Stop(this, _oneShots[i].Voice);
        _oneShots.Clear();
    }

    /// <summary>Holds everything this source plays where it is; <see cref="Resume"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        var a = Audio;
        if (a == null || _paused) return;
        _paused = true;
        if (_voice != 0) a.SetPaused(this, _voice, true);
        for (int i = 0; i < _oneShots.Count; i++) a.SetPaused(this, _oneShots[i].Voice, true);
    }

    public void Resume()
    {
        var a = Audio;
        if (a == null || !_paused) return;
        _paused = false;
        if (_voice != 0) a.SetPaused(this, _voice, false);
        ResumeOneShots(a);
    }

    void ResumeOneShots(AudioSystem a)
    {
        if (!_paused) return;
        _paused = false;
        for (int i = 0; i < _oneShots.Count; i++) a.SetPaused(this, _oneShots[i].Voice, false);
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource on '{SceneObject?.Name}' is inactive: not played");
        return false;
    }

    float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    internal void ApplyVolumes()
    {
        var a = Audio;
        if (a == null) return;
        if (_voice != 0) a.SetVolume(this, _voice, EffectiveVolume(1f));
        for (int i = 0; i < _oneShots.Count; i++) a.SetVolume(this, _oneShots[i].Voice, EffectiveVolume(_oneShots[i].Scale));
    }

    /// <summary>Drops voices that ended; true while any voice remains.</summary>
    internal bool Prune()
    {
        var a = Audio;
        if (a == null) { _voice = 0; _oneShots.Clear(); return false; }
        if (_voice != 0 && !a.IsPlaying(this, _voice)) { a.Release(this, _voice); _voice = 0; }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            int v = _oneShots[i].Voice;
            if (a.IsPlaying(this, v)) continue;
            a.Release(this, v);
            _oneShots.RemoveAt(i);
        }
        if (_voice == 0 && _oneShots.Count == 0) _paused = false;
        return _voice != 0 || _oneShots.Count > 0;
    }

    internal void ForgetVoice(int voice)
    {
        if (_voice == voice) _voice = 0;
        for (int i = _oneShots.Count - 1; i >= 0; i--) if (_oneShots[i].Voice == voice) _oneShots.RemoveAt(i);
    }

    internal void ForgetAllVoices() { _voice = 0; _oneShots.Clear(); _paused = false; }

    protected override void OnDisable() => Stop();
}
