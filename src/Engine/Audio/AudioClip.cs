namespace Engine;

/// <summary>A decoded sound: 16-bit PCM, interleaved when stereo.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(short[]? samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples ?? Array.Empty<short>();
        SampleRate = sampleRate; Channels = channels;
    }

    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float LengthSeconds => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>The backend's own object (a sound buffer), once the backend has made one; engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }
}
