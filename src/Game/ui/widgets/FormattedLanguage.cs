namespace DollMakeover;

/// <summary>
/// A localized text with one number in it ("Day {0}"): entry <see cref="_textId"/> formatted with
/// <see cref="_argument"/> (invariant culture), re-read whenever the language changes.
/// </summary>
public sealed class FormattedLanguage : Component
{
    internal int _textId;
    internal int _argument;
    Text _text;
    [DoNotClone] Action _refresh;

    protected override void OnCreate()
    {
        _text = GetComponent<Text>();
        if (_text == null) Log.Warning($"FormattedLanguage on '{Name}' has no text to fill");
        _refresh = Refresh;
        LanguageEvent.StartListening(Localization.CHANGE_LANG_EVENT, _refresh);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => LanguageEvent.StopListening(Localization.CHANGE_LANG_EVENT, _refresh);

    void Refresh()
    {
        if (IsDestroyed || _text == null) return;
        var loc = Localization.InstanceIfAny;
        if (loc == null) return;
        var pattern = loc.GetStr(_textId);
        try { _text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, _argument); }
        catch (FormatException)
        {
            Log.Warning($"Text {_textId} \"{pattern}\" is not a valid pattern for a number; shown as it is");
            _text.Content = pattern;
        }
    }
}
