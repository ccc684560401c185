using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The rating prompt. Its template and closing work now; the stars' behaviour comes with the rating work.</summary>
public sealed class RatingPopup : Popup
{
    /// <summary>Lights the stars up to <paramref name="index"/> (the stars are not built yet).</summary>
    public void SetStar(int index) { }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
