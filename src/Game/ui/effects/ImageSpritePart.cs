namespace DollMakeover;

/// <summary>Lets a skeleton's skins and sprite keys change the picture of a UI image (the completion banner).</summary>
public sealed class ImageSpritePart : Component, ISpritePart
{
    public Image _image;

    public Sprite Sprite
    {
        get => Target?.Sprite;
        set { var img = Target; if (img != null) img.Sprite = value; }
    }

    Image Target => _image ?? GetComponent<Image>();
}
