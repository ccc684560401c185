/*
 * Hands HoldStep's update loop a gel layer that fades as held time adds up, and a sound cut on
 * release.
 */
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>Hold to wipe: the gel on the face fades away.</summary>
public sealed class FacialGelWash : HoldStep
{
    public const string COMPLETED_EVENT = "completed_cotton";

    public SpriteRenderer _gel;

    protected override SpriteRenderer Layer => _gel;
    protected override SOUND_INDEX StepSound => SOUND_INDEX.GEL_WASH;
    protected override string CompletedEvent => COMPLETED_EVENT;
    /// <summary>
    /// Inverted so the gel starts at alpha 1; progress 0.75 leaves 0.25.
    /// </summary>
    protected override float AlphaAt(float progression) => 1f - progression;
    protected override bool StopsAudioOnRelease => true;
}
