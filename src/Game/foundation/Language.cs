namespace DollMakeover;

/// <summary>A localized UI text: shows entry <see cref="_textId"/> of the language table and follows language changes.</summary>
public sealed class Language : Component
{
    internal int _textId;
    Text _text;
    [DoNotClone] Action _refresh;

    public int TextId => _textId;

    protected override void OnCreate()
    {
        _text = GetComponent<Text>();
        if (_text == null) Log.Warning($"Language on '{Name}' has no text to fill");
        _refresh = Refresh;
        LanguageEvent.StartListening(Localization.CHANGE_LANG_EVENT, _refresh);
    }

    protected override void OnEnable() => Refresh();

    // A destroyed text must never hear a later language change.
    protected override void OnDestroy() => LanguageEvent.StopListening(Localization.CHANGE_LANG_EVENT, _refresh);

    void Refresh()
    {
        if (IsDestroyed || _text == null) return;
        var loc = Localization.InstanceIfAny; // a label never creates the table
        if (loc != null) _text.Content = loc.GetStr(_textId);
    }
}
