using QorvexSDK;
using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// The consent question, written for a parent: what the game may do (clearly marked ads, anonymous gameplay events
/// kept on this computer), what it never collects, and that "No thanks" keeps every part of the game playable. Two
/// equal buttons and no default: neither Esc nor Enter answers. It draws above the loading overlay, on its own canvas.
/// </summary>
public sealed class ConsentPopup : Popup
{
    public const string PATH = "Popups/ConsentPopup";
    public const int TEXT_TITLE = 69, TEXT_BODY = 70, TEXT_ALLOW = 71, TEXT_DECLINE = 72;
    /// <summary>Above the UI manager's canvas (and so the loading overlay), below the tap feedback and the ads.</summary>
    public const int CANVAS_ORDER = UITemplates.UI_CANVAS_ORDER + 10;

    internal Button _btnAllow, _btnDecline;
    internal ShadowText _labelAllow, _labelDecline;
    /// <summary>The answers' lettering size; a longer translation is drawn smaller so it stays inside its button.</summary>
    public const float ANSWER_FONT_SIZE = 140f * 0.48f;
    [DoNotClone] Action<bool> _onAnswer;

    /// <summary>Shows the question; <paramref name="onAnswer"/> hears true for "Allow". False when it cannot be shown.</summary>
    public static bool Ask(Action<bool> onAnswer)
    {
        var ui = UIManager.InstanceIfAny;
        if (ui == null) return false;
        var popup = ui._consentPopup;
        if (popup == null)
        {
            var template = ui.Runtime.Resources.LoadTemplate(PATH);
            if (template == null) return false;
            var canvas = OverlayCanvas("ConsentCanvas", ui.Transform, CANVAS_ORDER);
            var copy = SceneObject.Instantiate(template, canvas, false);
            popup = copy.GetComponent<ConsentPopup>();
            if (popup == null) return false;
            ui._consentPopup = popup;
        }
        popup._onAnswer = onAnswer;
        popup.SceneObject.SetActive(true);
        popup.Reset();
        popup.OnFadeIn();
        ui.Log.Info("UI: consent popup");
        return true;
    }

    public bool IsOpen => SceneObject.ActiveSelf;

    // The answer texts change with the language; both are drawn at the size the longer one fits at, so neither answer
    // looks stronger. The widths are cached by the text, so this costs nothing once fitted.
    protected override void LateUpdate()
    {
        float size = MathF.Min(FittingSize(_labelAllow), FittingSize(_labelDecline));
        SetSize(_labelAllow, size);
        SetSize(_labelDecline, size);
    }

    static float FittingSize(Text label)
    {
        var rt = label?.RectTransform;
        if (rt == null || label.FontSize <= 0f) return ANSWER_FONT_SIZE;
        float atBase = label.UnwrappedWidth * ANSWER_FONT_SIZE / label.FontSize;
        return atBase <= rt.Rect.Width || atBase <= 0f ? ANSWER_FONT_SIZE : ANSWER_FONT_SIZE * rt.Rect.Width / atBase;
    }

    static void SetSize(Text label, float size)
    {
        if (label != null && MathF.Abs(size - label.FontSize) > 0.01f) label.FontSize = size;
    }

    public void OnClickAllow() => Answer(true);

    public void OnClickDecline() => Answer(false);

    void Answer(bool allow)
    {
        if (!IsAllowClick) return;
        var cb = _onAnswer;
        _onAnswer = null;
        SFXManager.InstanceIfAny?.PlaySound(Configs.SOUND_INDEX.BUTTON, 1f);
        OnClickHide();
        Log.Info("UI: consent answered " + (allow ? "allow" : "no thanks"));
        if (cb == null) return;
        try { cb(allow); }
        catch (Exception e) { Log.Exception(e, "consent answer"); }
    }

    internal static SceneObject BuildTemplate()
    {
        var s = UITemplates.PopupShell<ConsentPopup>("ConsentPopup", new Vector2(960f, 1320f), TEXT_TITLE);
        var p = s.Popup;
        var panel = s.Panel;

        var body = Label("Body", panel, new Vector2(0f, 50f), new Vector2(860f, 880f), 50f, UISkin.Plum, TEXT_BODY, TextAlign.Left);
        body.LineSpacing = 1.12f;

        // The same picture, size and outline for both answers: neither is the "right" one.
        var row = ButtonRow("Buttons", panel, new Vector2(0f, -500f), new Vector2(890f, 150f), 30f);
        var allow = PillButton("Allow", row, Vector2.Zero, new Vector2(430f, 140f), UISkin.PILL_LAVENDER, UISkin.LavenderEdge, TEXT_ALLOW, out var allowLabel);
        var decline = PillButton("NoThanks", row, Vector2.Zero, new Vector2(430f, 140f), UISkin.PILL_LAVENDER, UISkin.LavenderEdge, TEXT_DECLINE, out var declineLabel);
        allow.OnClick.Add(p.OnClickAllow);
        decline.OnClick.Add(p.OnClickDecline);
        p._btnAllow = allow;
        p._btnDecline = decline;
        p._labelAllow = allowLabel;
        p._labelDecline = declineLabel;
        return s.Root;
    }
}
