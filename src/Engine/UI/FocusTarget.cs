namespace Engine;

/// <summary>
/// Makes an object the keyboard and pad focus can rest on without being a control (a cell that only shows
/// something). Enter on it does nothing of its own, so the screen's own Enter still applies.
/// </summary>
public sealed class FocusTarget : Component
{
    /// <summary>What a tap at the object's centre must land in for it to be reachable (its own subtree when null).</summary>
    public Transform? Area;
}
