using System.Globalization;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The photo album: the photos taken at the end of each play-through, six to a page, and a photo view that exports
/// one to the device gallery. Only the page on screen is decoded; its textures are let go when the page changes or
/// the album closes.
/// </summary>
public sealed class AlbumPopup : Popup
{
    /// <summary>The app's product name: the gallery album and the exported files are named after it.</summary>
    public const string PRODUCT_NAME = "Doll Makeover";
    public const string GALLERY_ALBUM = PRODUCT_NAME + " Captures";
    public const string SAVE_FILE_PATTERN = "{0}_Capture{1}_{2}.png";
    public const string SAVE_TIME_FORMAT = "yyyy-MM-dd_HH-mm-ss";
    /// <summary>At or below this many megabytes free the player is asked before an export.</summary>
    public const long LOW_STORAGE_MB = 50;
    public const string LOW_STORAGE_QUESTION = "Insufficient storage available!\n Retry?";
    public const int TEXT_SAVED = 3, TEXT_NOT_SAVED = 6, TEXT_SAVE_FAILED = 67;
    /// <summary>A photo file larger than this is not a photo of ours (they are about 100 KB); it is skipped unread.</summary>
    public const long MAX_PHOTO_BYTES = 16L * 1024 * 1024;
    /// <summary>Largest picture decoded, twice a photo's size each way: anything bigger is not one of ours.</summary>
    public const int MAX_PHOTO_WIDTH = 2 * PhotoFiles.WIDTH, MAX_PHOTO_HEIGHT = 2 * PhotoFiles.HEIGHT;
    /// <summary>A cell shows its photo at 228 × 312 design pixels; the page keeps its photos at about that size.</summary>
    public const int THUMB_WIDTH = 240, THUMB_HEIGHT = 327;

    internal ScrollView _scrollView;
    internal DollPhoto _prefPhoto;
    internal Popup _photoView;
    internal Image _detailPhoto;
    internal SceneObject _btnNext, _btnPrev;
    internal Text _pageText;
    /// <summary>The text shown while the album holds no photo.</summary>
    internal SceneObject _emptyText;
    internal int _photoPerPage = 6;

    [DoNotClone] internal List<int> _listAvailableImage = new();
    [DoNotClone] internal List<Texture> _listCacheTexture = new();
    [DoNotClone] internal int _currentPage;
    [DoNotClone] internal int _totalPage = 1;
    [DoNotClone] internal int _viewingID = -1;
    /// <summary>The photo open in the photo view, at full size (the page holds only small copies).</summary>
    [DoNotClone] internal Texture _viewTexture;
    [DoNotClone] Action _saveAgain, _declineSave;

    /// <summary>The clock whose local time names an export; tests set their own.</summary>
    [DoNotClone] internal Func<DateTime> _now = () => DateTime.Now;

    public int CurrentPage => _currentPage;
    public int TotalPage => _totalPage;

    /// <summary>Reads which photos exist and shows page 0; the UI manager calls it at every opening.</summary>
    public void SetUpAlbumPopup()
    {
        ReleasePage();
        _listAvailableImage.Clear();
        // The files that are there, not numbers up to a stored count: a lost count must not hide photos, and a
        // huge one must not mean a huge scan.
        foreach (int n in PhotoFiles.ListNumbers(Runtime))
        {
            var kind = StoredFile.Inspect(PhotoFiles.PathOf(Runtime, n), out _);
            if (kind == EntryKind.Regular) _listAvailableImage.Add(n);
            else Runtime.Log.Warning($"Album photo {n} skipped: '{PhotoFiles.PathOf(Runtime, n)}' is {StoredFile.Describe(kind)}");
        }

        int perPage = Math.Max(1, _photoPerPage);
        _totalPage = Math.Max(1, (_listAvailableImage.Count + perPage - 1) / perPage);
        Runtime.Log.Info($"Load album total page {_totalPage} total photo {_listAvailableImage.Count}");
        if (_emptyText != null) _emptyText.SetActive(_listAvailableImage.Count == 0);
        LoadPage(0);
    }

    public void LoadPage(int page)
    {
        _currentPage = page;
        ReleasePage();
        var content = GridContent;
        if (content != null)
            for (int i = 0; i < content.ChildCount; i++) content.GetChild(i).SceneObject.SetActive(false);

        _btnNext?.SetActive(_currentPage < _totalPage - 1);
        _btnPrev?.SetActive(_currentPage > 0);
        if (_pageText != null)
            _pageText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentPage + 1, _totalPage);

        int perPage = Math.Max(1, _photoPerPage);
        int count = Math.Min(perPage, _listAvailableImage.Count - page * perPage);
        Runtime.Log.Info($"Total photo of this page {count}");
        if (count <= 0) return;
        var cell = ArrangeFor(count);

        for (int id = 0; id < count; id++)
        {
            int n = _listAvailableImage[page * perPage + id];
            var photo = ReadPhoto(n);
            var texture = photo == null ? null : ImageCodec.FitWithin(photo, (int)cell.X, (int)cell.Y);
            _listCacheTexture.Add(texture);
            if (texture == null) continue;
            var sprite = Sprite.FromTexture(texture);
            GetPhotoItem(id)?.InitPhoto(sprite, id, this);
        }
        if (_scrollView != null) _scrollView.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Grid width the page's cells are centred in, design pixels.</summary>
    public const float GRID_WIDTH = 840f;

    /// <summary>
    /// A page with few photos shows them larger, so one photo fills the card instead of sitting small in its
    /// corner: one alone, two side by side, three or more three to a row. Returns the thumbnail size to decode.
    /// </summary>
    Vector2 ArrangeFor(int count)
    {
        var (columns, size) = count <= 1 ? (1, new Vector2(456f, 620f)) : count == 2 ? (2, new Vector2(372f, 506f)) : (3, new Vector2(256f, 340f));
        var grid = GridContent?.SceneObject.GetComponent<GridLayout>();
        if (grid != null)
        {
            grid.Columns = columns;
            grid.CellSize = size;
            float row = columns * size.X + (columns - 1) * grid.Spacing.X;
            grid.Padding = new Padding(MathF.Max(0f, (GRID_WIDTH - row) * 0.5f), 0f, grid.Padding.Top, grid.Padding.Bottom);
            grid.Rebuild();
        }
        // The thumbnail is decoded a little smaller than its cell, which frames it.
        return new Vector2(MathF.Max(THUMB_WIDTH, size.X - 16f), MathF.Max(THUMB_HEIGHT, size.Y - 13f));
    }

    // A photo that went missing or does not decode leaves its cell hidden; the rest of the page still loads.
    Texture ReadPhoto(int number) => ReadPicture(PhotoFiles.PathOf(Runtime, number), $"photo {number}");

    Texture ReadPicture(string path, string what)
    {
        byte[] bytes;
        try
        {
            // Only a regular file of the album's own is read: a link could point anywhere, a pipe would never answer.
            bytes = StoredFile.ReadAllBytes(path, MAX_PHOTO_BYTES);
        }
        catch (FileNotFoundException) { Runtime.Log.Warning($"Album {what} skipped: '{path}' is missing"); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Album {what} skipped: {e.Message}");
            return null;
        }
        var texture = ImageCodec.DecodeBounded(bytes, MAX_PHOTO_WIDTH, MAX_PHOTO_HEIGHT, out var error, path);
        if (texture == null) Runtime.Log.Warning($"Album {what} skipped: '{path}' is not a photo ({error})");
        return texture;
    }

    RectTransform GridContent => _scrollView?.Content;

    public DollPhoto GetPhotoItem(int index)
    {
        var content = GridContent;
        if (content == null) return null;
        if (index < content.ChildCount)
        {
            var child = content.GetChild(index).SceneObject;
            child.SetActive(true);
            return child.GetComponent<DollPhoto>();
        }
        if (_prefPhoto == null) return null;
        var copy = SceneObject.Instantiate(_prefPhoto.SceneObject, content, false);
        copy.Transform.LocalScale = Vector3.One;
        return copy.GetComponent<DollPhoto>();
    }

    public void OnClickNavigation(int direction)
    {
        int page = Math.Clamp(_currentPage + direction, 0, Math.Max(0, _totalPage - 1));
        PlayButton();
        LoadPage(page);
    }

    /// <summary>The page buttons' handlers.</summary>
    public void NextPage() => OnClickNavigation(1);
    public void PreviousPage() => OnClickNavigation(-1);

    public void OnViewPhoto(Sprite sprite, int id)
    {
        PlayButton();
        // The view and the export want the whole photo; the page only keeps small copies.
        int index = _currentPage * Math.Max(1, _photoPerPage) + id;
        _viewTexture = id >= 0 && index < _listAvailableImage.Count ? ReadPhoto(_listAvailableImage[index]) : null;
        if (_detailPhoto != null) _detailPhoto.Sprite = _viewTexture != null ? Sprite.FromTexture(_viewTexture) : sprite;
        if (_photoView != null)
        {
            _photoView.SceneObject.SetActive(true);
            _photoView.OnFadeIn();
        }
        _viewingID = id;
    }

    public void OnClickSave()
    {
        PlayButton();
        var gallery = Gallery;
        long free = PhotoFiles.DiskSpace(Runtime).AvailableMegabytes(gallery.StoragePath);
        Runtime.Log.Info($"Available space {free}");
        var ui = UIManager.InstanceIfAny;
        if (free <= LOW_STORAGE_MB)
        {
            ui?.ShowConfirmPopup(LOW_STORAGE_QUESTION, _saveAgain ??= OnClickSave, _declineSave ??= OnDeclineSave, "YES", "NO");
            return;
        }

        var fileName = string.Format(CultureInfo.InvariantCulture, SAVE_FILE_PATTERN, PRODUCT_NAME, "{0}",
            _now().ToString(SAVE_TIME_FORMAT, CultureInfo.InvariantCulture));
        var texture = _viewTexture ?? (_viewingID >= 0 && _viewingID < _listCacheTexture.Count ? _listCacheTexture[_viewingID] : null);
        string error = null;
        if (texture == null)
            error = $"no photo at position {_viewingID} of the page";
        else if (!gallery.SaveImage(texture, GALLERY_ALBUM, fileName, out error))
            error ??= "the gallery refused the picture";
        else
            error = null;
        if (error != null)
        {
            // Telling the player it was saved when it was not would lose the photo silently; the view stays open to retry.
            Runtime.Log.Warning($"Album save of '{fileName}' failed: {error}");
            ui?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_SAVE_FAILED) ?? "");
            return;
        }
        ui?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_SAVED) ?? "");
        _photoView?.OnClickHide();
    }

    /// <summary>Shows the folder the exports go to in the system's file manager.</summary>
    public void OnClickOpenFolder()
    {
        PlayButton();
        var folder = Path.Combine(Gallery.StoragePath, GALLERY_ALBUM);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Runtime.Log.Warning($"Album: cannot make the export folder '{folder}' ({e.Message})");
            return;
        }
        Runtime.Log.Info("Album: open folder " + folder);
        // Only this folder may be shown; the host refuses any other.
        Runtime.Application.AllowOpenFolder(folder);
        Runtime.Application.OpenFolder(folder);
    }

    /// <summary>Exports the viewed photo and its before picture side by side as one PNG.</summary>
    public void OnClickSaveBeforeAfter()
    {
        PlayButton();
        var ui = UIManager.InstanceIfAny;
        var after = _viewTexture;
        int index = _currentPage * Math.Max(1, _photoPerPage) + _viewingID;
        string error = null;
        Texture picture = null;
        if (after == null || index < 0 || index >= _listAvailableImage.Count) error = $"no photo at position {_viewingID} of the page";
        else
        {
            var before = ReadPicture(PhotoFiles.BeforePathOf(Runtime, _listAvailableImage[index]), "before picture");
            picture = before == null ? null : BeforeAfterPicture.Compose(before, after, out error);
            if (before == null) error = "the photo has no before picture";
        }
        var fileName = string.Format(CultureInfo.InvariantCulture, SAVE_FILE_PATTERN, PRODUCT_NAME, "{0}_BeforeAfter",
            _now().ToString(SAVE_TIME_FORMAT, CultureInfo.InvariantCulture));
        if (picture != null && !Gallery.SaveImage(picture, GALLERY_ALBUM, fileName, out error)) error ??= "the gallery refused the picture";
        if (error != null)
        {
            Runtime.Log.Warning($"Album before-and-after '{fileName}' not saved: {error}");
            ui?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_SAVE_FAILED) ?? "");
            return;
        }
        Runtime.Log.Info("Album: saved before and after " + fileName);
        ui?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_SAVED) ?? "");
    }

    void OnDeclineSave() => UIManager.InstanceIfAny?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_NOT_SAVED) ?? "");

    IPhotoGallery Gallery => Runtime.GetService<IPhotoGallery>() ?? (_defaultGallery ??= new PicturesFolderGallery());
    [DoNotClone] PicturesFolderGallery _defaultGallery;

    public void OnClickClose()
    {
        OnClickHide();
        PlayButton();
    }

    // Closing (or any other way the album goes away) lets go of the decoded page.
    protected override void OnDisable()
    {
        base.OnDisable();
        ReleasePage();
    }

    protected override void OnDestroy() => ReleasePage();

    /// <summary>
    /// Drops the page's textures and every picture that shows one; the backend's copies go with them once nothing
    /// refers to them.
    /// </summary>
    void ReleasePage()
    {
        var content = GridContent;
        if (content != null)
            for (int i = 0; i < content.ChildCount; i++) content.GetChild(i).SceneObject.GetComponent<DollPhoto>()?.Clear();
        if (_detailPhoto != null) _detailPhoto.Sprite = null;
        _viewTexture = null;
        _listCacheTexture.Clear();
    }

    static void PlayButton() => SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
}
