namespace Engine;

/// <summary>
/// The sound output the backend offers. Voices are small positive ids; 0 means "not playing" (no device,
/// or the clip could not be played). A device that failed to open reports <see cref="IsAvailable"/> false
/// and ignores every call.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    /// <summary>Why a device that failed to open is silent, for the one line the audio system logs; null when unknown.</summary>
    string? FailureReason => null;
    int Play(AudioClip? clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPaused(int voice, bool paused);
}
