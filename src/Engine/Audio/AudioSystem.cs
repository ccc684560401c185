namespace Engine;

/// <summary>Plays clips through the host's device; silent when there is none.</summary>
public sealed class AudioSystem
{
    readonly Runtime _rt;
    public IAudioDevice Device { get; set; }
    internal AudioSystem(Runtime rt, IAudioDevice device) { _rt = rt; Device = device; }
    internal void Update() { }
}

