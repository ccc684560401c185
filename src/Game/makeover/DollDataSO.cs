using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>One doll: her skin, her items per slot in catalogue order, her step sequence. Loaded from "DollConfig/GamePlay/Doll_{id}".</summary>
public sealed class DollDataSO : Asset
{
    public Sprite _bodyImg;
    public Sprite _headImg;
    public List<ItemWearableSO> _cheek = new();
    public List<ItemWearableSO> _eyes = new();
    public List<ItemWearableSO> _eyeBrow = new();
    public List<ItemWearableSO> _lip = new();
    public List<ItemWearableSO> _hair = new();
    public List<ItemWearableSO> _upper = new();
    public List<ItemWearableSO> _lower = new();
    public List<ItemWearableSO> _leg = new();
    public List<ItemWearableSO> _shoe = new();
    public List<ItemWearableSO> _headFace = new();
    public List<ItemWearableSO> _ears = new();
    public List<ItemWearableSO> _neck = new();
    public List<ItemWearableSO> _facial = new();
    public List<ItemWearableSO> _hand = new();
    public SequenceSO _sequence;

    public Sprite BodyImg => _bodyImg;
    public Sprite HeadImg => _headImg;
    public SequenceSO Sequence => _sequence;
    public List<ItemWearableSO> Upper { get => _upper; set => _upper = value ?? new(); }
    public List<ItemWearableSO> HeadFace { get => _headFace; set => _headFace = value ?? new(); }

    /// <summary>
    /// The items of a slot; <see cref="WEARABLE_SLOT.CHEEK"/> and every slot without a list of its own give the cheek list.
    /// An item whose file could not be loaded stays in the list as null, so every later item keeps its position
    /// (saved choices and the catalogue's hidden leading items count positions).
    /// </summary>
    public List<ItemWearableSO> GetListItem(WEARABLE_SLOT slot) => Checked(slot switch
    {
        WEARABLE_SLOT.EYES => _eyes,
        WEARABLE_SLOT.EYE_BROW => _eyeBrow,
        WEARABLE_SLOT.LIP => _lip,
        WEARABLE_SLOT.HAIR => _hair,
        WEARABLE_SLOT.BODY_UPPER => _upper,
        WEARABLE_SLOT.BODY_LOWER => _lower,
        WEARABLE_SLOT.LEG => _leg,
        WEARABLE_SLOT.SHOE => _shoe,
        WEARABLE_SLOT.HEAD_FACE => _headFace,
        WEARABLE_SLOT.EARS => _ears,
        WEARABLE_SLOT.NECK => _neck,
        WEARABLE_SLOT.FACIAL => _facial,
        WEARABLE_SLOT.HAND => _hand,
        _ => _cheek,
    });

    [NonSerialized] HashSet<List<ItemWearableSO>> _reported;

    // Each list with missing items is logged once, however often it is asked for.
    List<ItemWearableSO> Checked(List<ItemWearableSO> list)
    {
        if (list == null) return new List<ItemWearableSO>();
        if (list.Contains(null) && (_reported ??= new(ReferenceEqualityComparer.Instance)).Add(list))
        {
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (list[i] == null) n++;
            (Runtime.Current?.Log ?? Runtime.FallbackLog).Error($"Doll {Name}: {n} item(s) of a list could not be loaded; their cells are left out");
        }
        return list;
    }
}

/// <summary>A doll's ordered step templates, named by their template paths ("Steps/FaceWash").</summary>
public sealed class SequenceSO : Asset
{
    public string[] _listStep = Array.Empty<string>();

    [NonSerialized] SceneObject[] _templates;

    public int TotalStep => _listStep?.Length ?? 0;

    /// <summary>The template at <paramref name="index"/>, or null outside the sequence or when it does not exist (logged once).</summary>
    public SceneObject GetStep(int index)
    {
        if (index < 0 || index >= TotalStep) return null;
        if (_templates == null || _templates.Length != _listStep.Length) _templates = new SceneObject[_listStep.Length];
        var t = _templates[index];
        if (t != null) return t;
        var path = _listStep[index];
        var res = Runtime.Current?.Resources;
        if (string.IsNullOrEmpty(path) || res == null) return null;
        t = res.LoadTemplate(path);
        _templates[index] = t;
        return t;
    }
}
