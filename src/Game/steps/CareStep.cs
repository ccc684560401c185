using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>What every care step asks of the managers around it; none of them is created from here.</summary>
internal static class CareStep
{
    public static bool IsPopupOpen => UIManager.InstanceIfAny?.IsShowPopup ?? false;

    public static SFXManager Sound => SFXManager.InstanceIfAny;

    public static void PlayStepAudio(SOUND_INDEX sound) => Sound?.PlayStepAudio(sound, 1f);

    public static void StopStepAudio() => Sound?.StopStepAudio();

    public static bool IsStepAudioPlaying => Sound?.IsPlaying ?? false;

    /// <summary>The small sparkle on the doll at a world position.</summary>
    public static void ShowSparkle(Vector3 position) => GamePlay.InstanceIfAny?.CurrentDoll?.ShowBlinkEffect(position, false);

    /// <summary>Hands over to the gameplay controller, which loads the next step.</summary>
    public static void HandOver() => GamePlay.InstanceIfAny?.CompleteStep(false);
}
