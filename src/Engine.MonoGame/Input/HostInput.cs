namespace Engine.MonoGame;

/// <summary>Passes the current input source through and keeps the frame's key presses for the host's own keys.</summary>
internal sealed class HostInput : IInputSource
{
    public IInputSource? Inner;
    public IReadOnlyList<Key> LastKeys { get; private set; } = Array.Empty<Key>();

    public RawInput Read()
    {
        var raw = Inner?.Read() ?? default;
        LastKeys = raw.KeysPressed ?? (IReadOnlyList<Key>)Array.Empty<Key>();
        return raw;
    }

    public bool Pressed(Key key)
    {
        for (int i = 0; i < LastKeys.Count; i++) if (LastKeys[i] == key) return true;
        return false;
    }
}
