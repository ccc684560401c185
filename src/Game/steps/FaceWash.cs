/*
 * Supplies the layer, sound and alpha rule with which HoldStep's update loop runs the washing
 * step.
 */
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>Hold to wash: the foam builds up on the face.</summary>
public sealed class FaceWash : HoldStep
{
    public const string COMPLETED_EVENT = "completed_wash";

    public SpriteRenderer _foam;

    protected override SpriteRenderer Layer => _foam;
    protected override SOUND_INDEX StepSound => SOUND_INDEX.WASH_FACE;
    protected override string CompletedEvent => COMPLETED_EVENT;
    /// <summary>
    /// Progress 0 hides the foam at creation; 0.5 shows it at half alpha.
    /// </summary>
    protected override float AlphaAt(float progression) => progression;
    protected override bool StopsAudioOnRelease => false;
}
