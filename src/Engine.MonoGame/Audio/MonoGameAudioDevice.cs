using Microsoft.Xna.Framework.Audio;

namespace Engine.MonoGame;

/// <summary>
/// Sound through MonoGame's OpenAL. Opens the device once; when there is no sound hardware (or the native library
/// is missing, or anything else fails) it logs one line and stays silent for the rest of the run, never touching
/// SoundEffect again. Each clip's SoundEffect is made once from its PCM and kept in the clip.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    readonly Log _log;
    readonly Dictionary<int, SoundEffectInstance> _voices = new();
    readonly List<int> _finished = new();
    int _nextVoice;
    bool _failed;

    public MonoGameAudioDevice(Log log) { _log = log; }

    /// <summary>
    /// Starts opening the device on a worker. Opening takes a while on some machines: it happens beside the window's
    /// creation, and the first sound waits for it if it must. Called once the window exists, so MonoGame's first
    /// touch is from the main thread.
    /// </summary>
    public void BeginOpening() => _opening ??= Task.Run(Open);

    Task? _opening;
    bool _available;

    void Open()
    {
        try
        {
            SoundEffect.Initialize();
            _available = true;
        }
        catch (Exception e)
        {
            // Not logged here: the audio system says it once, with this reason, when the first sound is asked for.
            _failed = true;
            FailureReason = $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>The device opened (waits for the opening when it is still going on).</summary>
    public bool IsAvailable
    {
        get
        {
            var opening = _opening ??= Task.Run(Open);
            if (!opening.IsCompleted) opening.Wait();
            return _available;
        }
        private set => _available = value;
    }

    public string? FailureReason { get; private set; }

    void Fail(string what, Exception e)
    {
        if (_failed) return;
        _failed = true;
        IsAvailable = false;
        _log.Warning($"audio: {what} ({e.GetType().Name}: {e.Message}); running silent");
        _voices.Clear();
    }

    public int Play(AudioClip? clip, float volume, bool loop)
    {
        if (!IsAvailable || clip == null || clip.Samples.Length == 0) return 0;
        try
        {
            Collect();
            if (clip.BackendHandle is not SoundEffect effect)
            {
                effect = new SoundEffect(ToBytes(clip.Samples), clip.SampleRate,
                                         clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
                { Name = clip.Name };
                clip.BackendHandle = effect;
            }
            var voice = effect.CreateInstance();
            voice.IsLooped = loop;
            voice.Volume = Clamp01(volume);
            voice.Play();
            do { _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1; } while (_voices.ContainsKey(_nextVoice));
            _voices[_nextVoice] = voice;
            return _nextVoice;
        }
        catch (Exception e)
        {
            Fail($"cannot play '{clip.Name}'", e);
            return 0;
        }
    }

    public void Stop(int voice)
    {
        if (!IsAvailable || !_voices.Remove(voice, out var v)) return;
        try { v.Stop(); v.Dispose(); } catch (Exception e) { Fail("stop failed", e); }
    }

    /// <summary>True while the voice plays or is paused.</summary>
    public bool IsPlaying(int voice)
    {
        if (!IsAvailable || !_voices.TryGetValue(voice, out var v)) return false;
        try { return v.State != SoundState.Stopped; } catch (Exception e) { Fail("state query failed", e); return false; }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!IsAvailable || !_voices.TryGetValue(voice, out var v)) return;
        try { v.Volume = Clamp01(volume); } catch (Exception e) { Fail("volume change failed", e); }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!IsAvailable || !_voices.TryGetValue(voice, out var v)) return;
        try
        {
            if (paused && v.State == SoundState.Playing) v.Pause();
            else if (!paused && v.State == SoundState.Paused) v.Resume();
        }
        catch (Exception e) { Fail("pause failed", e); }
    }

    /// <summary>Frees voices that finished on their own; the host calls it once a frame.</summary>
    public void Collect()
    {
        // No voice yet: nothing to ask the device, nor to wait for while it opens.
        if (_voices.Count == 0 || !IsAvailable) return;
        try
        {
            _finished.Clear();
            foreach (var kv in _voices)
                if (kv.Value.State == SoundState.Stopped) _finished.Add(kv.Key);
            for (int i = 0; i < _finished.Count; i++)
                if (_voices.Remove(_finished[i], out var v)) v.Dispose();
        }
        catch (Exception e) { Fail("voice bookkeeping failed", e); }
    }

    static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        return bytes;
    }

    static float Clamp01(float v) => v < 0f || float.IsNaN(v) ? 0f : v > 1f ? 1f : v;

    public void Dispose()
    {
        if (_voices.Count == 0 || !IsAvailable) return;
        foreach (var v in _voices.Values) { try { v.Stop(); v.Dispose(); } catch { } }
        _voices.Clear();
    }
}
