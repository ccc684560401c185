namespace Engine;

/// <summary>
/// A sound device for headless runs and tests: plays nothing, records every play, and reports a voice as playing
/// until its clip's length has passed on the given clock (forever when looping). Paused time does not count.
/// </summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        internal Voice(int id, AudioClip clip) { Id = id; Clip = clip; }

        public int Id { get; }
        public AudioClip Clip { get; }
        public float Volume { get; internal set; }
        public bool Loop { get; internal set; }
        /// <summary>Clock time of the play call.</summary>
        public double StartedAt { get; internal set; }
        public bool Paused { get; internal set; }
        /// <summary>Stopped by a call (not by reaching its end).</summary>
        public bool Stopped { get; internal set; }
        internal double PlayedBefore;   // seconds heard before the last pause
        internal double ResumedAt;
    }

    readonly Func<double> _clock;
    readonly List<Voice> _plays = new();
    readonly Dictionary<int, Voice> _byId = new();
    int _nextId;

    /// <summary>A device timed by <paramref name="clock"/> (seconds).</summary>
    public FakeAudioDevice(Func<double> clock) { _clock = clock ?? throw new ArgumentNullException(nameof(clock)); }

    /// <summary>A device timed by a runtime's real-time clock (sound ignores the time scale).</summary>
    public FakeAudioDevice(TimeState time) : this(() => time.UnscaledTime) { ArgumentNullException.ThrowIfNull(time); }

    /// <summary>Set false to act as a device that failed to open.</summary>
    public bool IsAvailable { get; set; } = true;
    public string? FailureReason { get; set; }

    /// <summary>Every play so far, in order.</summary>
    public IReadOnlyList<Voice> Plays => _plays;

    public Voice? Get(int id) => _byId.TryGetValue(id, out var v) ? v : null;

    /// <summary>How many voices are sounding now (playing and not paused).</summary>
    public int AudibleCount
    {
        get
        {
            int n = 0;
            foreach (var v in _plays) if (!v.Paused && IsPlaying(v.Id)) n++;
            return n;
        }
    }

    public int Play(AudioClip? clip, float volume, bool loop)
    {
        if (!IsAvailable || clip == null) return 0;
        double now = _clock();
        var v = new Voice(++_nextId, clip) { Volume = volume, Loop = loop, StartedAt = now, ResumedAt = now };
        _plays.Add(v);
        _byId[v.Id] = v;
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_byId.TryGetValue(voice, out var v)) v.Stopped = true;
    }

    /// <summary>True while the voice plays or is paused, like a real device.</summary>
    public bool IsPlaying(int voice)
    {
        if (!IsAvailable || !_byId.TryGetValue(voice, out var v) || v.Stopped) return false;
        return v.Loop || Heard(v) < v.Clip.LengthSeconds - 1e-9;
    }

    /// <summary>Seconds of the clip heard so far.</summary>
    public double Heard(Voice v) => v.PlayedBefore + (v.Paused ? 0 : _clock() - v.ResumedAt);

    public void SetVolume(int voice, float volume)
    {
        if (_byId.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_byId.TryGetValue(voice, out var v) || v.Paused == paused) return;
        double now = _clock();
        if (paused) v.PlayedBefore += now - v.ResumedAt;
        else v.ResumedAt = now;
        v.Paused = paused;
    }
}
