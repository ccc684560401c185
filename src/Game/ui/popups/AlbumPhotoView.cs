namespace DollMakeover;

/// <summary>
/// The album's photo view: a popup of its own, opened over the album. Closing it leaves the album open, so the
/// popup flag stays raised — otherwise the lobby under the album would take the desktop keys again.
/// </summary>
public sealed class AlbumPhotoView : Popup
{
    protected override void OnDisable()
    {
        base.OnDisable();
        var ui = UIManager.InstanceIfAny;
        var parent = Transform.Parent;
        if (ui != null && parent != null && parent.SceneObject.ActiveInHierarchy) ui.IsShowPopup = true;
    }
}
