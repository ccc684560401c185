using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The managers a step talks to, behind one static front; none of them is created from here.</summary>
internal static class StepServices
{
    public static bool IsPopupOpen => UIManager.InstanceIfAny?.IsShowPopup ?? false;

    public static SFXManager Sound => SFXManager.InstanceIfAny;

    public static void PlayStepAudio(SOUND_INDEX sound) => Sound?.PlayStepAudio(sound, 1f);

    public static void StopStepAudio() => Sound?.StopStepAudio();

    public static bool IsStepAudioPlaying => Sound?.IsPlaying ?? false;

    /// <summary>The small sparkle on the doll at a world position.</summary>
    public static void ShowSparkle(Vector3 position) => GamePlay.InstanceIfAny?.CurrentDoll?.ShowBlinkEffect(position, false);

    /// <summary>Hands over to the gameplay controller, which loads the next step; every step finishes through here.</summary>
    public static void HandOver() => GamePlay.InstanceIfAny?.CompleteStep(false);
}
