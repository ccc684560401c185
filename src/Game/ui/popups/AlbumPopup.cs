using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The photo album. Its template (an empty first page) and closing work now; the pages come with the album work.</summary>
public sealed class AlbumPopup : Popup
{
    /// <summary>Reads the photo folder and shows page 0 (not built yet: the template shows the empty album).</summary>
    public void SetUpAlbumPopup() { }

    public void OnClickClose()
    {
        OnClickHide();
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
    }
}
