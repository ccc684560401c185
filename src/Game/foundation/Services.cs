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

/// <summary>
/// Shows a short message to the player. The UI registers itself with <c>runtime.SetService&lt;IToastSink&gt;(…)</c>
/// while it exists, so the managers below it can speak without knowing it; none registered means no UI yet.
/// </summary>
public interface IToastSink
{
    void ShowToast(string message);
}

/// <summary>The loading overlay as the managers below the UI see it; registered by the UI like <see cref="IToastSink"/>.</summary>
public interface ILoadingOverlay
{
    /// <summary>True once the overlay's fill has finished.</summary>
    bool CheckLoading();
    void ForceDoneLoad();
}

/// <summary>Asks the player the consent question; registered by the UI like <see cref="IToastSink"/>.</summary>
public interface IConsentPrompt
{
    /// <summary><paramref name="onAnswer"/> hears true for "Allow". False when the question cannot be shown.</summary>
    bool Ask(Action<bool> onAnswer);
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
