namespace DollMakeover;

/// <summary>
/// Vibration offered by the host (on the desktop: a connected game pad's rumble). Registered with
/// <c>runtime.SetService&lt;IVibration&gt;(…)</c>; without one, vibration does nothing.
/// </summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>The default when the host offers no vibration.</summary>
public sealed class NoVibration : IVibration
{
    public static readonly NoVibration Instance = new();
    public void Vibrate(int milliseconds) { }
}

/// <summary>The local date and time the game reasons about (daily rewards); tests and scripts replace it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
}
