using System.Globalization;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One rival's look: whose face and body she has, and the items she wears, in slot order.</summary>
public sealed class RivalLook
{
    /// <summary>The doll whose face she wears, or -1 when no other doll could be loaded (she keeps the current doll's).</summary>
    public int DollId = -1;
    public Sprite Head, Body;
    public readonly List<ItemWearableSO> Items = new();
}

/// <summary>
/// The check-out's rivals, drawn from the check-out's random source. The photo step draws them during its wait
/// after the save and puts their pictures on the GPU, so the check-out's first frame decodes and uploads nothing
/// of them; a check-out opened any other way draws them itself with the same code, from its own source.
/// </summary>
public sealed class RivalPlan
{
    public const int RIVALS = 2;

    /// <summary>The doll data the rivals were dressed from: the plan is for that doll's check-out only.</summary>
    public DollDataSO Data { get; }
    /// <summary>The source the looks came from; the check-out goes on drawing its scores from it.</summary>
    public Random Random { get; }
    public IReadOnlyList<RivalLook> Rivals => _rivals;

    readonly RivalLook[] _rivals;
    SceneObject _hold;

    RivalPlan(DollDataSO data, Random random, RivalLook[] rivals)
    {
        Data = data;
        Random = random;
        _rivals = rivals;
    }

    /// <summary>
    /// Draws the rivals' looks: each a face of another doll of the game, then per slot from cheek to hand an item
    /// chosen uniformly among all of <paramref name="data"/>'s items (no bottoms under a dress).
    /// </summary>
    public static RivalPlan Draw(Runtime runtime, DollDataSO data, Random random)
    {
        var rivals = new RivalLook[RIVALS];
        int own = OwnDollId(runtime, data);
        for (int r = 0; r < RIVALS; r++)
        {
            var look = rivals[r] = new RivalLook();
            ChooseFace(runtime, data, random, look, own, r == 0 ? -1 : rivals[0].DollId);
            if (data == null) { runtime.Log.Error("CheckOut: no doll data; the rivals wear nothing"); continue; }
            ChooseItems(runtime, data, random, look);
        }
        return new RivalPlan(data, random, rivals);
    }

    /// <summary>The id of the doll being played, read from where her data came from ("DollConfig/GamePlay/Doll_{id}").</summary>
    static int OwnDollId(Runtime runtime, DollDataSO data)
    {
        var path = data != null ? runtime.Resources.PathOf(data) : null;
        int cut = path?.LastIndexOf('_') ?? -1;
        if (cut >= 0 && int.TryParse(path.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return id;
        return -1;
    }

    // Never the player's own doll nor the other rival's.
    static void ChooseFace(Runtime runtime, DollDataSO data, Random random, RivalLook look, int ownDollId, int otherRival)
    {
        int start = random.Next(NUMB_OF_DOLL);
        for (int k = 0; k < NUMB_OF_DOLL; k++)
        {
            int id = (start + k) % NUMB_OF_DOLL;
            if (id == ownDollId || id == otherRival) continue;
            var path = string.Format(CultureInfo.InvariantCulture, CheckOut.LOBBY_DOLL_PATH, id);
            if (!runtime.Resources.Exists(path)) continue;
            var face = runtime.Resources.Load<DollDataSO>(path);
            if (face?.HeadImg == null || face.BodyImg == null) continue;
            // Whatever the ids say, a rival never shows the player's own face.
            if (data != null && SameSprite(face.HeadImg, data.HeadImg)) continue;
            look.DollId = id;
            look.Head = face.HeadImg;
            look.Body = face.BodyImg;
            return;
        }
        runtime.Log.Warning("CheckOut: no other doll to dress a rival as; she keeps the current doll's look");
        look.Head = data?.HeadImg;
        look.Body = data?.BodyImg;
    }

    static void ChooseItems(Runtime runtime, DollDataSO data, Random random, RivalLook look)
    {
        bool dress = false;
        for (int slot = (int)WEARABLE_SLOT.CHEEK; slot <= (int)WEARABLE_SLOT.HAND; slot++)
        {
            if (slot == (int)WEARABLE_SLOT.BODY_LOWER && dress) continue;
            var list = data.GetListItem((WEARABLE_SLOT)slot);
            if (list == null || list.Count == 0)
            {
                runtime.Log.Warning($"CheckOut: the doll has no items for slot {(WEARABLE_SLOT)slot}; the rival goes without");
                continue;
            }
            var item = list[random.Next(list.Count)];
            if (item == null) continue;
            look.Items.Add(item);
            if (slot == (int)WEARABLE_SLOT.BODY_UPPER) dress = item.IsSkirt;
        }
    }

    static bool SameSprite(Sprite a, Sprite b)
        => ReferenceEquals(a, b) || (a != null && b != null && a.Texture != null && ReferenceEquals(a.Texture, b.Texture));

    /// <summary>The pictures the rivals show as they walk in: faces, bodies and each item's first look with its pieces.</summary>
    public IEnumerable<Sprite> Pictures()
    {
        foreach (var look in _rivals)
        {
            if (look.Head != null) yield return look.Head;
            if (look.Body != null) yield return look.Body;
            foreach (var item in look.Items)
            {
                if (item.Image is { Count: > 0 } && item.Image[0] != null) yield return item.Image[0];
                if (item.SubPieces == null) continue;
                foreach (var piece in item.SubPieces)
                    if (piece?.Image is { Count: > 0 } && piece.Image[0] != null) yield return piece.Image[0];
            }
        }
    }

    /// <summary>
    /// Pictures handed to the GPU a frame while the photo waits: at the renderer's usual share (megapixels at once)
    /// a frame of the wait took several idle frames' time here, and the wait has sixty frames to spread them over.
    /// </summary>
    public const long UPLOAD_PIXELS_PER_FRAME = 300_000;

    int _nextUpload;

    /// <summary>
    /// Holds the rivals' pictures without showing them (see <see cref="Hold"/>) until the plan is taken or dropped;
    /// <see cref="UploadSome"/> then puts them on the GPU a few a frame.
    /// </summary>
    public void HoldPictures(Transform parent)
    {
        if (_hold != null) return;
        // Hidden: its renderers are there only to name the pictures to the renderer and the store, one under each
        // child so they can be handed over one at a time.
        _hold = new SceneObject("RivalPictures", parent);
        _hold.SetActive(false);
        var seen = new HashSet<Texture>();
        foreach (var sprite in Pictures())
        {
            if (sprite.Texture == null || !seen.Add(sprite.Texture)) continue;
            var one = new SceneObject("Picture", _hold.Transform);
            new SceneObject(sprite.Name ?? "Picture", one.Transform).AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        _nextUpload = 0;
    }

    /// <summary>
    /// Hands the next held pictures, up to <paramref name="pixels"/> (at least one), to the GPU once the last ones
    /// are there (decodes finishing together would otherwise upload together); false once all are handed over.
    /// </summary>
    public bool UploadSome(Runtime runtime, long pixels)
    {
        var hold = Hold;
        if (hold == null) return false;
        var t = hold.Transform;
        if (runtime.Rendering.WarmingUp) return _nextUpload < t.ChildCount;
        long handed = 0;
        while (_nextUpload < t.ChildCount && (handed == 0 || handed < pixels))
        {
            var one = t.GetChild(_nextUpload++).SceneObject;
            var texture = one.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Sprite?.Texture;
            runtime.Rendering.UploadAhead(one);
            handed += texture != null ? Math.Max(1L, (long)texture.Width * texture.Height) : 1L;
        }
        return _nextUpload < t.ChildCount;
    }

    /// <summary>The hidden object whose pictures a release of unused textures must keep, or null.</summary>
    public SceneObject Hold => _hold is { IsDestroyed: false } ? _hold : null;

    /// <summary>Lets go of the plan's hold on the pictures (the usual release rules apply to them from then on).</summary>
    public void Release()
    {
        if (_hold is { IsDestroyed: false }) Component.DestroyImmediate(_hold);
        _hold = null;
    }
}
