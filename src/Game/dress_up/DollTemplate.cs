/*
 * Registers builders for the doll, the worn item and the two sparkles, which DollController later
 * copies. BuildDoll assembles the node tree and fills the controller's fields directly, loading
 * the other three templates by name along the way. Parts tied to one situation, such as overlays,
 * score and lock, are built hidden and switched on by DollController's methods. TimedLife plays
 * each sparkle copy and then removes it.
 */
using static DollMakeover.Configs;
using static DollMakeover.SceneBuild;

namespace DollMakeover;

/// <summary>
/// Builds the doll template every doll of the game is copied from, the worn-item template and the two sparkle
/// effects. Drawing orders: body 5, head 30; items at their slot's base order plus their offset.
/// </summary>
public static class DollTemplate
{
    public const string DOLL = "Doll/DollController";
    public const string ITEM = "Doll/ItemWearable";
    public const string BLINK_EFFECT = "Effects/BlinkEffect";
    public const string BLINK_BOX = "Effects/BlinkBox";

    public const int BODY_ORDER = 5;
    public const int HEAD_ORDER = 30;
    /// <summary>Slot groups 0 (cheek) to 13 (hand) have a parent of their own.</summary>
    public const int SLOT_PARENTS = (int)WEARABLE_SLOT.HAND + 1;

    /// <summary>
    /// Above HEAD_ORDER, so dirt, facial hair and gel draw over the face.
    /// </summary>
    public const int OVERLAY_ORDER = 37;
    public const string DIRTY_SPRITE = "Sprites/Care/Overlay_Dirt";
    public const string FACIAL_HAIR_SPRITE = "Sprites/Care/Overlay_FacialHair";
    public const string FACIAL_GEL_SPRITE = "Sprites/Care/Overlay_FacialGel";
    public const string RANDOM_ICON = "Sprites/UI/Ic_RandomDoll";
    public const string LOCK_ICON = "Sprites/UI/Ic_Lock";
    public const string SPARKLE_SPRITE = "Sprites/UI/Sparkle";
    public const string SPARKLE_SMALL_SPRITE = "Sprites/UI/Sparkle_Small";

    /// <summary>Overlays sit on the face; their sprites are authored at the face's size and centre.</summary>
    public static readonly Vector3 FACE_CENTRE = new(0f, 4.35f, 0f);
    /// <summary>The head sprite's pivot goes here; the body's pivot is the doll's origin.</summary>
    public static readonly Vector3 HEAD_POSITION = new(0f, 4.85f, 0f);

    /// <summary>
    /// The doll's builder loads the item and sparkle templates, so those names must be registered
    /// by the time a doll is first loaded.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var res = runtime.Resources;
        res.RegisterTemplate(ITEM, BuildItem);
        res.RegisterTemplate(BLINK_EFFECT, () => BuildSparkle(runtime, "BlinkEffect", large: false));
        res.RegisterTemplate(BLINK_BOX, () => BuildSparkle(runtime, "BlinkBox", large: true));
        res.RegisterTemplate(DOLL, () => BuildDoll(runtime));
    }

    static SceneObject BuildItem()
    {
        var obj = SceneObject.CreateTemplate("ItemWearable");
        obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<ItemWearable>();
        return obj;
    }

    static SceneObject BuildSparkle(Runtime runtime, string name, bool large)
    {
        var obj = SceneObject.CreateTemplate(name);
        var burst = obj.AddComponent<ParticleBurst>();
        // The preset goes first because the assignments below override parts of it. If the sprite
        // is missing, whatever sprites the burst already has are kept.
        burst.ApplyPreset(ParticlePreset.Stars);
        var star = Optional(runtime, large ? SPARKLE_SPRITE : SPARKLE_SMALL_SPRITE);
        if (star != null) burst.Sprites = new[] { star };
        burst.Colors = new[] { new Color(1f, 0.95f, 0.6f, 1f), Color.White, new Color(1f, 0.75f, 0.9f, 1f) };
        burst.Count = large ? 36 : 14;
        burst.SpeedMin = large ? 2.5f : 1f;
        burst.SpeedMax = large ? 5f : 2f;
        burst.StartSize = large ? 0.5f : 0.3f;
        burst.EndSize = 0.05f;
        // In front of the doll even after SetDollOffset, which lifts the head from 30 to 130, but
        // behind the score canvas at 300.
        burst.SortingOrder = 200;
        var life = obj.AddComponent<TimedLife>();
        // ShowBlinkEffect parents each copy to the doll, so without this removal they would pile
        // up under her.
        life._seconds = 1.5f;
        return obj;
    }

    static SceneObject BuildDoll(Runtime runtime)
    {
        var res = runtime.Resources;
        var root = SceneObject.CreateTemplate("Doll");
        var body = root.AddComponent<SpriteRenderer>();
        body.SortingOrder = BODY_ORDER;
        var doll = root.AddComponent<DollController>();

        var head = Node("Head", root, false);
        head.Transform.LocalPosition = HEAD_POSITION;
        head.AddComponent<SpriteRenderer>().SortingOrder = HEAD_ORDER;
        doll._head = head.Transform;

        var slots = Node("Slots", root, false);
        // The order of adding matters: DollController uses the slot value as the index into this
        // list and sizes its item cache from the list's count.
        for (int i = 0; i < SLOT_PARENTS; i++)
        {
            var s = Node(((WEARABLE_SLOT)i).ToString(), slots, false);
            doll._wearableSlot.Add(s.Transform);
        }

        doll._dirty = Overlay(runtime, root, "Dirty", DIRTY_SPRITE, OVERLAY_ORDER);
        doll._facialHair = Overlay(runtime, root, "FacialHair", FACIAL_HAIR_SPRITE, OVERLAY_ORDER);
        doll._facialGel = Overlay(runtime, root, "FacialGel", FACIAL_GEL_SPRITE, OVERLAY_ORDER);

        doll._prefItem = res.LoadTemplate(ITEM)?.GetComponent<ItemWearable>();
        doll._blinkEffectTemplate = res.LoadTemplate(BLINK_EFFECT);
        doll._blinkBoxTemplate = res.LoadTemplate(BLINK_BOX);

        // Score above the head at check-out; world canvas units are 1/100 of a world unit.
        var scoreCanvas = UIBuild.WorldCanvas("ScoreCanvas", root.Transform, new Vector2(400, 160), 0.01f, 300);
        var score = scoreCanvas.SceneObject;
        // High enough to clear the tallest head piece (antlers, hats).
        score.Transform.LocalPosition = new Vector3(0f, 9.6f, 0f);
        // The badge and number sit on a rect of their own because DollController animates the
        // text's parent: InitScore resets its scale to 1 and a winner's pop takes it to 1.3. Were
        // the canvas itself that parent, its own scaling would be overwritten.
        var pivot = UIBuild.Rect("ScorePivot", score.Transform, Vector2.Zero, new Vector2(260, 140));
        // The check-out's score badge: the content's rounded cell, nine-sliced.
        UIBuild.Sliced(pivot, UIBuild.Art(runtime, UISkin.CELL), UISkin.CELL_BORDER);
        var text = UIBuild.Stretch("Score", pivot).SceneObject.AddComponent<Text>();
        text.FontSize = 110;
        text.Alignment = TextAlign.Center;
        text.Color = new Color(0.86f, 0.25f, 0.5f, 1f);
        text.Content = "0";
        doll._textScore = text;
        doll._scoreCanvas = scoreCanvas;
        score.SetActive(false);

        // LockDoll shows this icon while tinting body and head black. Order 150 keeps it in front
        // of the head, even one brought forward to 130.
        var random = Node("IcRandom", root, false);
        random.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Picture(random, Optional(runtime, RANDOM_ICON), 150);
        random.SetActive(false);
        doll._icRandom = random;

        var lobbyCanvas = UIBuild.WorldCanvas("LobbyElement", root.Transform, new Vector2(480, 1500), 0.01f, 160);
        var lobby = lobbyCanvas.SceneObject;
        lobby.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        var lockBtn = UIBuild.Stretch("BtnLock", lobby.Transform);
        // Fully transparent, yet it takes the pointer, so a tap anywhere on the 4.8 by 15 unit
        // canvas reaches the lock button.
        UIBuild.Fill(lockBtn, new Color(1f, 1f, 1f, 0f), raycast: true);
        // Bound to the template's own controller. OnClickLock uses only the shared UI and text
        // managers, so it does not matter which doll was tapped; a handler reading the doll's
        // fields would need more care.
        lockBtn.SceneObject.AddComponent<Button>().OnClick.Add(doll.OnClickLock);
        UIBuild.Picture(UIBuild.Rect("IcLock", lobby.Transform, Vector2.Zero, new Vector2(160, 160)), Optional(runtime, LOCK_ICON));
        lobby.SetActive(false);
        doll._lobbyElement = lobbyCanvas;
        return root;
    }

    /// <summary>
    /// Returns the hidden object itself, since the controller's Toggle methods switch the whole
    /// object and not its renderer.
    /// </summary>
    static SceneObject Overlay(Runtime runtime, SceneObject root, string name, string sprite, int order)
    {
        var o = Node(name, root, false);
        o.Transform.LocalPosition = FACE_CENTRE;
        Picture(o, Optional(runtime, sprite), order);
        o.SetActive(false);
        return o;
    }
}

/// <summary>Plays the object's particle burst when it appears and removes the object after a while.</summary>
public sealed class TimedLife : Component
{
    public float _seconds = 1f;

    /// <summary>
    /// Removal is scheduled even when the object has no burst to play.
    /// </summary>
    protected override void Start()
    {
        GetComponent<ParticleBurst>()?.Play();
        Destroy(SceneObject, _seconds);
    }
}
