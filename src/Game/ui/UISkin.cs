namespace DollMakeover;

/// <summary>
/// The pictures the popups, the toast, the effects and the curtain are made of, by name under "Sprites/UI/"
/// (authored by the content tool), and the colours the UI's texts are drawn in.
/// </summary>
public static class UISkin
{
    public const string FOLDER = "Sprites/UI/";

    public const string POPUP_FRAME = "Popup_Frame", PANEL = "Panel", CELL = "Cell_Normal", TOAST = "Toast_Bg", MASK = "Mask",
        CLOSE = "Btn_Close", PILL_MINT = "Btn_Pill_Mint", PILL_PINK = "Btn_Pill_Pink", PILL_LAVENDER = "Btn_Pill_Lav",
        CLAIM = "Btn_Claim", CLAIM_X2 = "Btn_ClaimX2", CLAIM_X2_NO_AD = "Btn_ClaimX2_NoAd", NEXT = "Btn_Next", BACK = "Btn_Back", LANGUAGE = "Btn_Language",
        QUESTION = "Ic_RandomDoll", DISC = "Swatch", STAR_LIT = "Star_Lit", STAR_DIM = "Star_Dim", TOGGLE_ON = "Toggle_On",
        GIFT = "Ic_Gift", DAILY_CELL = "Daily_Cell", ALBUM_CELL = "Album_Cell", CLICK_RING = "Click_Ring",
        SPARKLE = "Sparkle", SPARKLE_SMALL = "Sparkle_Small", SPARKLE_GLOW = "Sparkle_Glow",
        CURTAIN_LEFT = "Curtain_Left", CURTAIN_RIGHT = "Curtain_Right", CURTAIN_TOP = "Curtain_Top";

    /// <summary>Flag pictures in the language table's order: English, Spanish, French, German, Indonesian.</summary>
    public static readonly string[] FLAGS = { "Flag_EN", "Flag_ES", "Flag_FR", "Flag_DE", "Flag_ID" };

    /// <summary>Nine-slice borders (sprite pixels) of the stretched pictures; their corners stay within them.</summary>
    public const float FRAME_BORDER = 100f, PANEL_BORDER = 70f, CELL_BORDER = 44f, PILL_BORDER = 66f, TOAST_BORDER = 48f;

    public static readonly Color Plum = Color.FromHex("#5B2A5E");
    public static readonly Color PlumSoft = Color.FromHex("#8A5A8C");
    public static readonly Color Rose = Color.FromHex("#D9487F");
    public static readonly Color MaskColor = new(0.18f, 0.06f, 0.2f, 0f);
    public static readonly Color MintEdge = Color.FromHex("#239B6E");
    public static readonly Color PinkEdge = Color.FromHex("#C93C76");
    public static readonly Color LavenderEdge = Color.FromHex("#6B46C8");

    /// <summary>The picture called <paramref name="name"/> (null, with one log line from the store, when the content lacks it).</summary>
    public static Sprite Get(string name) => Runtime.Current?.Resources.Load<Sprite>(FOLDER + name);

    public static Sprite Flag(int language) => Get(FLAGS[Mathf.Clamp(language, 0, FLAGS.Length - 1)]);
}
