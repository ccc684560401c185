namespace Engine;

/// <summary>
/// What a game tells the frame-cost benchmark about one of its own screens (set as a runtime service): when the
/// screen is up, so warm-up starts only then, and whether its frames draw render-texture passes worth a second
/// anchor. A driver that runs a whole sequence itself (the memory mode) quits the application when done.
/// </summary>
public sealed class BenchTarget
{
    public required string Name;
    /// <summary>True once the screen is shown and nothing is loading; null means from the first frame.</summary>
    public Func<bool>? Ready;
    /// <summary>Also time a plain SpriteBatch that replays the same render-target passes.</summary>
    public bool WithPasses;
    /// <summary>The driver measures by itself; no frame-cost runner is attached.</summary>
    public bool DriverOnly;
    /// <summary>
    /// The start-up measure: the first frame that shows anything, then every frame's length until
    /// <see cref="LoadingDone"/> says the loading is over; then the host reports and quits.
    /// </summary>
    public bool MeasureStart;
    /// <summary>True once the game's loading phase is over (its lobby up, the loading screen gone).</summary>
    public Func<bool>? LoadingDone;
}
