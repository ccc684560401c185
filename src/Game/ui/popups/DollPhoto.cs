namespace DollMakeover;

/// <summary>One cell of the album's grid; tapping it opens its photo in the photo view.</summary>
public sealed class DollPhoto : Component
{
    /// <summary>Name of the child whose image shows the photo (the cell's frame is the root's own picture).</summary>
    public const string PHOTO_CHILD = "Photo";

    internal Image _photo;
    internal AlbumPopup _album;
    internal int _id;

    protected override void OnCreate()
    {
        _photo ??= SceneObject.Find(PHOTO_CHILD)?.GetComponent<Image>();
    }

    public void InitPhoto(Sprite image, int id, AlbumPopup album)
    {
        if (_photo != null) _photo.Sprite = image;
        _album = album;
        _id = id;
    }

    public void OnClickPhoto()
    {
        if (_album == null || _photo == null || _photo.Sprite == null) return;
        _album.OnViewPhoto(_photo.Sprite, _id);
    }

    /// <summary>Lets go of the page's photo, so the album can release its texture.</summary>
    internal void Clear()
    {
        if (_photo != null) _photo.Sprite = null;
    }
}
