namespace DollMakeover;

/// <summary>One star of the rating popup: its rank, its dim and lit pictures, and the popup it reports to.</summary>
public sealed class Star : Component
{
    /// <summary>Dim [0] and lit [1].</summary>
    internal Sprite[] _listStarSprite = new Sprite[2];
    internal Image _icon;
    RatingPopup _ratingPopup;
    /// <summary>The star's rank, 1 to 5.</summary>
    internal int _starIndex;

    public RatingPopup SetRatingPopup { set => _ratingPopup = value; }

    public int GetStarIndex => _starIndex;

    public void OnClickStar()
    {
        if (_ratingPopup == null) { Log.Error($"Star {_starIndex} has no rating popup"); return; }
        _ratingPopup.SetStar(_starIndex);
        _ratingPopup.OnClickClose();
    }

    public void ChangeState(bool isLight)
    {
        if (_icon == null || _listStarSprite == null || _listStarSprite.Length < 2) return;
        _icon.Sprite = _listStarSprite[isLight ? 1 : 0];
    }
}
