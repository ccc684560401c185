using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Before and after: behind a closing curtain a copy of the doll in her first looks and dirt takes her place, a
/// sparkle turns the "before" label into "after", and the finished doll comes back. Runs 4.9 s on its own, then
/// the sequence moves on.
/// </summary>
public sealed class Comparison : StepData
{
    public const float CURTAIN_SECONDS = 1f, LABEL_POP_SECONDS = 0.3f, LABEL_WAIT_SECONDS = 0.2f;
    public const float BEFORE_SECONDS = 1.5f, SPARKLE_WAIT_SECONDS = 0.2f, AFTER_SECONDS = 2f;
    /// <summary>The sparkle goes this far from the model's origin (around her middle).</summary>
    public static readonly Vector3 SPARKLE_OFFSET = new(0f, -2f, 0f);

    /// <summary>The "before" doll; made from <see cref="_prefDoll"/> when the step is created unless authored.</summary>
    public DollController _model;
    public ParticleBurst _stars;
    public SpriteTransition _textCompare;
    public DollController _prefDoll;
    public Transform _modelParent;

    [NonSerialized] public DollController _mainDoll;
    [NonSerialized] bool _isCurtainClosed, _isDone;

    protected override void OnCreate()
    {
        if (_model != null || _prefDoll == null) return;
        _model = Instantiate(_prefDoll, _modelParent ?? Transform, false);
        _model.Name = "Model";
    }

    // Replaces the base start: the comparison runs by itself whatever the step indices say.
    protected override void Start()
    {
        StartRoutine(DelayContinue());
        var gp = GamePlay.InstanceIfAny;
        var data = gp?.CurrentDollData;
        _mainDoll = gp?.CurrentDoll;
        if (_mainDoll.IsAlive()) Transform.Position = _mainDoll.Transform.Position;
        if (_model == null) { Log.Error("Comparison: no model doll"); return; }
        if (data == null) { Log.Error("Comparison: no doll data; the model stays bare"); return; }
        DressAsBefore(_model, data);
    }

    /// <summary>The doll as she came in: her skin, her first looks and her dirt.</summary>
    public static void DressAsBefore(DollController model, DollDataSO data)
    {
        model.CreateDollSkin(data.HeadImg, data.BodyImg);
        var defaults = DEFAULT_SLOT;
        for (int i = 0; i < defaults.Length; i++)
        {
            try
            {
                var list = data.GetListItem(defaults[i]);
                if (list.Count > 0 && list[0] != null) model.CreateSlotVisual(list[0], false, false);
            }
            catch (Exception e)
            {
                model.Log.Error($"Some thing wrong with checking default slot: index {i}");
                model.Log.Info(e.Message);
            }
        }
        model.ToggleDirty(true);
    }

    IEnumerator DelayContinue()
    {
        var ui = UIManager.InstanceIfAny;
        _model?.SceneObject.SetActive(false);
        _textCompare?.SceneObject.SetActive(false);
        ui?.ShowCurtain(true);
        _isCurtainClosed = ui != null;
        yield return Wait.Seconds(CURTAIN_SECONDS);

        if (_textCompare != null)
        {
            _textCompare.SceneObject.SetActive(true);
            _textCompare.Transform.LocalScale = Vector3.Zero;
            _textCompare.Transform.ScaleTo(1f, LABEL_POP_SECONDS).SetEase(Ease.OutBack);
        }
        yield return Wait.Seconds(LABEL_WAIT_SECONDS);

        ui?.ShowCurtain(false);
        _isCurtainClosed = false;
        _model?.SceneObject.SetActive(true);
        if (_mainDoll.IsAlive()) _mainDoll.SceneObject.SetActive(false);
        yield return Wait.Seconds(BEFORE_SECONDS);

        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BIG_SPARKLING, 1f);
        _textCompare?.Transition();
        var at = (_model != null ? _model.Transform.Position : Transform.Position) + SPARKLE_OFFSET;
        ui?.ShowSparklingEffect(at);
        yield return Wait.Seconds(SPARKLE_WAIT_SECONDS);

        _stars?.Play();
        _model?.SceneObject.SetActive(false);
        if (_mainDoll.IsAlive()) _mainDoll.SceneObject.SetActive(true);
        yield return Wait.Seconds(AFTER_SECONDS);

        OnClickContinue();
    }

    /// <summary>The end of the comparison (it needs no tap).</summary>
    public void OnClickContinue()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        CompleteStep();
    }

    public override void CompleteStep()
    {
        if (_isDone) return;
        _isDone = true;
        GamePlay.InstanceIfAny?.CompleteStep(false);
    }

    // Taken down half-way (home, or the view hidden): the player's doll must not stay hidden, nor the curtain shut.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (_mainDoll.IsAlive() && !_mainDoll.SceneObject.ActiveSelf) _mainDoll.SceneObject.SetActive(true);
        if (_isCurtainClosed)
        {
            _isCurtainClosed = false;
            UIManager.InstanceIfAny?.ShowCurtain(false);
        }
    }
}
