namespace Engine;

/// <summary>Frame clock. Only the runtime's Step advances it; nothing reads a wall clock.</summary>
public sealed class TimeState
{
    float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (scaled).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of real time this frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time since start.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Longest frame the clock accepts; a stall (debugger, window drag) is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0f;
        if (unscaledSeconds > MaximumDeltaTime) unscaledSeconds = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledSeconds;
        FrameCount++;
    }
}
