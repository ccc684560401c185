using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// Controller of the gameplay view: one doll's play-through from loading her data to her last step. Keeps
/// <see cref="UserData.CurrentStep"/> and <see cref="UserData.LatestStep"/> up to date, shows the completion screen
/// between sections, opens the catalogue for catalogue steps and puts choices on the doll.
/// </summary>
public sealed class GamePlay : Singleton<GamePlay>
{
    public const string DOLL_DATA_PATH = "DollConfig/GamePlay/Doll_{0}";
    public const string REMOTE_ENABLE_RATING = "enable_rating";
    public const string FAVORITE_EVENT = "Favorite_";
    public const float LOAD_POLL_SECONDS = 0.5f;
    public const float LOAD_PROGRESS_STEP = 0.2f;
    public const int TEXT_HOME_CONFIRM = 8;
    /// <summary>Toast when a doll's data cannot be loaded.</summary>
    public const int TEXT_LOAD_FAILED = 66;

    public DollController _prefDoll;
    public Transform _dollParent;
    public Transform _stepParent;
    public Catalog _catalog;
    public ProgressBar _progressBar;
    public NavigationButton _btnNext, _btnPrev;
    public Image _customBg;
    public Image _screenShotBg;
    public Camera _captureCamera;
    public Sprite _defaultBg;
    public SceneObject _stepComplete;

    [NonSerialized] public DollDataSO _currentDollData;
    [NonSerialized] public DollController _currentDoll;
    [NonSerialized] public int IdBgSelected;
    [NonSerialized] public IStep _currentStep;
    [NonSerialized] public bool _isPaintCheek;
    [NonSerialized] public int _cheeckStepIndex;
    [NonSerialized] public bool _isSad;
    [NonSerialized] public bool _isCompleteDoll;
    [NonSerialized] public STEP_CATALOG _lastStepCatalog;

    [NonSerialized] Action _onQuitting;
    [NonSerialized] readonly ChoiceHistory _history = new();

    /// <summary>The catalogue and background choices of this doll's play-through, for undo and redo.</summary>
    public ChoiceHistory History => _history;

    public DollController CurrentDoll => _currentDoll;
    public DollDataSO CurrentDollData => _currentDollData;
    public bool IsPainCheek => _isPaintCheek;
    public Camera CaptureCamera => _captureCamera;
    public bool IsCompleteDoll => _isCompleteDoll;
    public IStep CurrentStep => _currentStep;
    public STEP_CATALOG LastStepCatalog => _lastStepCatalog;
    public bool IsSad => _isSad;
    public int CheekStepIndex => _cheeckStepIndex;

    /// <summary>Leading items of a slot's list the catalogue hides (the doll's own looks).</summary>
    public static int DiscardOf(WEARABLE_SLOT slot) => slot switch
    {
        WEARABLE_SLOT.EYES => 1,
        WEARABLE_SLOT.LIP => 2,
        WEARABLE_SLOT.HAIR => 1,
        WEARABLE_SLOT.BODY_UPPER => 1,
        WEARABLE_SLOT.BODY_LOWER => 1,
        WEARABLE_SLOT.SHOE => 1,
        _ => 0,
    };

    protected override void OnCreate()
    {
        _isCompleteDoll = false;
        _onQuitting = OnQuitting;
        Runtime.Application.Quitting += _onQuitting;
        SetValid(true);
    }

    protected override void OnDestroy()
    {
        if (_onQuitting != null && Runtime != null) Runtime.Application.Quitting -= _onQuitting;
        base.OnDestroy();
    }

    void OnQuitting()
    {
        DropRivalPlan();
        if (_isCompleteDoll) UserData.Instance?.ResetPlayData();
    }

    protected override void OnDisable()
    {
        DropRivalPlan();
        if (_currentStep == null) return;
        _currentStep.ClearStep();
        _currentStep = null;
    }

    // ---- starting a doll ----

    /// <summary>Starts a play-through of doll <see cref="UserData.CurrentDoll"/>.</summary>
    public void GenerateDoll()
    {
        if (_customBg != null) _customBg.SceneObject.SetActive(false);
        _isPaintCheek = false;
        if (_isCompleteDoll) UserData.Instance?.ResetPlayData();
        _isCompleteDoll = false;
        DropRivalPlan();
        _history.BeginDoll(UserData.CurrentDoll);
        if (_dollParent != null)
            for (int i = _dollParent.ChildCount - 1; i >= 0; i--) DestroyImmediate(_dollParent.GetChild(i).SceneObject);
        _currentDoll = null;
        StartRoutine(LoadDollData());
    }

    IEnumerator LoadDollData()
    {
        var ui = UIManager.Instance;
        ui?.ShowManualLoading(true);
        var res = Runtime.Resources;
        if (_currentDollData != null)
        {
            var held = res.PathOf(_currentDollData);
            if (held != null) res.Unload(held);
            _currentDollData = null;
        }
        var request = res.LoadAsync<DollDataSO>(string.Format(DOLL_DATA_PATH, RemoteDollOrder.GetDollID(UserData.CurrentDoll)));
        yield return null;
        float progress = LOAD_PROGRESS_STEP;
        ui?.UpdateResourceProgress(progress);
        while (!request.IsDone)
        {
            yield return Wait.Seconds(LOAD_POLL_SECONDS);
            progress += LOAD_PROGRESS_STEP;
            ui?.UpdateResourceProgress(progress);
            Log.Info($"===> Load Doll Data Progress {request.Progress}");
        }
        _currentDollData = request.Asset as DollDataSO;
        Log.Info($"====> Load Doll Complete {UserData.CurrentDoll}");
        if (_currentDollData == null)
        {
            FailLoad();
            yield break;
        }

        _isSad = true;
        if (_prefDoll == null) { Log.Error("GamePlay: no doll template"); FailLoad(); yield break; }
        _currentDoll = Instantiate(_prefDoll, _dollParent, false);
        _currentDoll.Transform.LocalScale = Vector3.One;
        _currentDoll.Transform.Position = Vector3.Zero;
        _currentDoll.Transform.LocalEulerAngles = Vector3.Zero;
        _currentDoll.CreateDollSkin(_currentDollData.HeadImg, _currentDollData.BodyImg);
        UpdateGamePlayBg(_defaultBg);

        var defaults = DEFAULT_SLOT;
        for (int i = 0; i < defaults.Length; i++)
        {
            try
            {
                var list = _currentDollData.GetListItem(defaults[i]);
                if (list.Count > 0 && list[0] != null) _currentDoll.CreateSlotVisual(list[0], false, false);
            }
            catch (Exception e)
            {
                Log.Error($"Some thing wrong with checking default slot: index {i}");
                Log.Info(e.Message);
            }
        }
        Log.Info("Check default slot complete");

        CheckStoredSteps();
        FindCheekStep();
        if (_cheeckStepIndex < UserData.CurrentStep) _isPaintCheek = true;
        _currentDoll.LockDoll(false);
        RestorePlayData();
        LoadStep(true, 1);
        // The last doll's pictures go; the lobby's previews stay for the way back.
        Runtime.Resources.ReleaseUnusedTextures(MainView.InstanceIfAny?.Lobby?.SceneObject);

        var user = UserData.Instance;
        if (user != null && !user.IsRated && UserData.CurrentDoll >= 2 && QX_Data.GetBoolData(REMOTE_ENABLE_RATING))
        {
            ui?.ShowRatingPopup();
            user.IsRated = true;
        }

        yield return Wait.EndOfFrame;
        SFXManager.InstanceIfAny?.StopSFXAudio();
        ui?.UpdateResourceProgress(1f);
        SFXManager.InstanceIfAny?.SwitchBGIndex();
    }

    // A doll whose data is missing or broken cannot be played: say so and go back to the lobby rather than leave a blank screen.
    void FailLoad()
    {
        Log.Error($"GamePlay: the data of doll {UserData.CurrentDoll} could not be loaded; back to the lobby");
        var ui = UIManager.Instance;
        ui?.ShowManualLoading(false);
        ui?.ShowToast(Localization.InstanceIfAny?.GetStr(TEXT_LOAD_FAILED) ?? "");
        MainView.Instance?.ShowLobby();
    }

    // A stored step outside this doll's sequence cannot be hers: she starts again at her first step and keeps her
    // choices, rather than running past the end, which would wipe them.
    void CheckStoredSteps()
    {
        int total = _currentDollData.Sequence?.TotalStep ?? 0;
        int current = UserData.CurrentStep, latest = UserData.LatestStep;
        if (current < total && latest < total) return;
        int safeCurrent = current < total ? current : 0;
        int safeLatest = latest < total ? Math.Max(latest, safeCurrent) : safeCurrent;
        Log.Warning($"GamePlay: stored step {current} (furthest {latest}) is outside the {total} steps of doll {UserData.CurrentDoll}; resuming at step {safeCurrent} with her choices kept");
        UserData.CurrentStep = safeCurrent;
        UserData.LatestStep = safeLatest;
    }

    void FindCheekStep()
    {
        var seq = _currentDollData.Sequence;
        int total = seq?.TotalStep ?? 0;
        for (int i = 0; i < total; i++)
        {
            var t = seq.GetStep(i);
            if (t == null) { Log.Error($"Some thing wrong with checking cheek step: index {i}"); continue; }
            var select = t.GetComponent<SelectItem>();
            if (select != null && select.Type == WEARABLE_SLOT.CHEEK) { _cheeckStepIndex = i; return; }
        }
    }

    void RestorePlayData()
    {
        var user = UserData.Instance;
        var data = user?.ListPlayData;
        if (data == null || data.Count == 0) return;
        _isSad = false;
        CleanUpFace();
        for (int p = 0; p < data.Count; p++)
        {
            try
            {
                var list = _currentDollData.GetListItem((WEARABLE_SLOT)p);
                if (list.Count == 0) continue;
                var entry = data[p];
                // A filler keeps later slots at their positions; it is not a choice.
                if (entry == null || entry.IsNoChoice) continue;
                if (entry.SelectIndex < 0 || entry.SelectIndex >= list.Count)
                {
                    Log.Error($"Some thing wrong with checking last play data : index {p}");
                    continue;
                }
                // A chosen item whose file is gone was reported when the list was read; she goes without it.
                if (list[entry.SelectIndex] == null) continue;
                _currentDoll.CreateSlotVisual(list[entry.SelectIndex], false, false);
                if (entry.SelectVariable != 0) _currentDoll.UpdateSlotVisual(p, entry.SelectVariable);
            }
            catch (Exception e)
            {
                Log.Error($"Some thing wrong with checking last play data : index {p}");
                Log.Info(e.Message);
            }
        }
    }

    // ---- steps ----

    SceneObject TemplateAt(int index) => _currentDollData?.Sequence?.GetStep(index);

    /// <summary>The index of the last step before <paramref name="before"/> whose template carries a T, or -1.</summary>
    public int LastStepWith<T>(int before) where T : class
    {
        for (int i = before - 1; i >= 0; i--)
            if (TemplateAt(i)?.GetComponent<T>() != null) return i;
        return -1;
    }

    static STEP_CATALOG SectionOf(SceneObject template)
        => template?.GetComponent<IStep>()?.GetStepCatalog() ?? STEP_CATALOG.UTILITIES;

    void LoadStep(bool isLoad, int direction)
    {
        int index = UserData.CurrentStep;
        Log.Info($"Current Step {index}");
        var t = TemplateAt(index);
        if (_cheeckStepIndex < index) _isPaintCheek = true;
        if (t == null)
        {
            DropStepAhead();
            UserData.Instance?.ResetPlayData();
            return;
        }
        var section = SectionOf(t);
        if (isLoad) _lastStepCatalog = section;
        DestroyCurrentStep();

        if (direction > 0 && _lastStepCatalog != STEP_CATALOG.UTILITIES && section != _lastStepCatalog)
        {
            DropStepAhead();
            ShowStepComplete();
            return;
        }

        var obj = TakeStepAhead(t);
        bool builtAhead = obj != null;
        obj ??= Instantiate(t);
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        var step = obj.GetComponent<IStep>();
        if (step == null)
        {
            Log.Error($"Step template '{t.Name}' has no step component; it is shown without one");
            obj.Transform.SetParent(_stepParent, false);
            return;
        }
        _currentStep = step;
        _lastStepCatalog = step.GetStepCatalog();
        // A plan is for the check-out that follows the photo, no other step.
        if (obj.GetComponent<CheckOut>() == null) DropRivalPlan();

        if (_lastStepCatalog != STEP_CATALOG.SKIN_CARE)
        {
            if (_isSad) CleanUpFace();
            _isSad = false;
        }
        _currentDoll?.ToggleDirty(step.IsDirty());
        _currentDoll?.ToggleFacialHair(step.IsFacialHair());
        _currentDoll?.ToggleFacialGel(step.IsFacialGel());

        obj.Transform.SetParent(_stepParent, false);
        obj.Transform.Position = step.GetDesignatedPosition();
        CameraFocus.InstanceIfAny?.FocusCamera(step.GetFocusPoint(), false);

        if (step.IsEnableCatalog()) ShowCatalog();
        else if (_catalog != null && _catalog.IsEnable) _catalog.EnableCatalog(false);
        CheckNavigateButton();
        _progressBar?.SetProgress(step.GetIcon(), step.GetStepCatalog());
        // The last step's art and catalogue pictures go with it; the lobby's previews stay for the way back. Not into a
        // step built ahead (the check-out), whose first frames are drawn at once: handing the photo's 12 MB of
        // pictures back unmapped them in the next frame, stalling it about 2 ms on every rasteriser thread. They go
        // with the next doll's load or the lobby, a few seconds on, behind the loading screen.
        if (!isLoad && !builtAhead) Runtime.Resources.ReleaseUnusedTextures(MainView.InstanceIfAny?.Lobby?.SceneObject, _rivalPlan?.Hold);
    }

    // ---- the check-out's rivals, planned ahead ----

    [NonSerialized] RivalPlan _rivalPlan;

    /// <summary>The rivals planned for the coming check-out, if any (tests).</summary>
    internal RivalPlan RivalPlan => _rivalPlan;

    /// <summary>Keeps <paramref name="plan"/> for the check-out that follows; its pictures survive the step change.</summary>
    public void PlanRivals(RivalPlan plan)
    {
        if (ReferenceEquals(plan, _rivalPlan)) return;
        DropRivalPlan();
        _rivalPlan = plan;
    }

    /// <summary>Hands the plan over to a check-out of <paramref name="data"/>; null when there is none for it.</summary>
    public RivalPlan TakeRivalPlan(DollDataSO data)
    {
        var plan = _rivalPlan;
        _rivalPlan = null;
        if (plan == null || ReferenceEquals(plan.Data, data)) return plan;
        plan.Release();
        return null;
    }

    /// <summary>Lets go of the plan and of the step built ahead for the check-out.</summary>
    public void DropRivalPlan()
    {
        _rivalPlan?.Release();
        _rivalPlan = null;
        DropStepAhead();
    }

    // ---- the next step, built ahead ----

    [NonSerialized] SceneObject _aheadHolder, _aheadStep, _aheadTemplate;

    /// <summary>The next step's object built ahead and still hidden, if any (tests).</summary>
    internal SceneObject StepAhead => _aheadStep is { IsDestroyed: false } ? _aheadStep : null;

    /// <summary>
    /// Builds the step that follows the current one ahead, hidden: its object in one frame, then what its kind makes
    /// ahead (<see cref="IBuildsAhead"/>) a piece a frame. The step change then only moves it in, so that frame
    /// clones nothing. Nothing is built when the next step would not be shown straight away (a completion screen
    /// comes first); a step change to any other step, a new doll or leaving the gameplay view drops it. The routine
    /// ends when the build is done.
    /// </summary>
    public IEnumerator BuildNextStepAhead()
    {
        var t = TemplateAt(UserData.CurrentStep + 1);
        if (t == null || t.GetComponent<IStep>() == null) yield break;
        if (_lastStepCatalog != STEP_CATALOG.UTILITIES && SectionOf(t) != _lastStepCatalog) yield break;
        DropStepAhead();
        // Hidden under an inactive holder: the copy's components are made (OnCreate) only when it is moved in.
        var holder = _aheadHolder = new SceneObject("StepAhead", Transform);
        holder.SetActive(false);
        _aheadTemplate = t;
        _aheadStep = Instantiate(t, holder.Transform, false);
        var ahead = _aheadStep.GetComponent<IBuildsAhead>();
        if (ahead == null) yield break;
        var pieces = ahead.BuildAhead();
        do yield return null;
        while (ReferenceEquals(holder, _aheadHolder) && !holder.IsDestroyed && pieces.MoveNext());
    }

    /// <summary>The step built ahead from <paramref name="template"/>, moved in as a new step would be made; null (and it is dropped) for any other.</summary>
    SceneObject TakeStepAhead(SceneObject template)
    {
        var step = StepAhead;
        if (step == null || !ReferenceEquals(template, _aheadTemplate)) { DropStepAhead(); return null; }
        // Where a copy made now would stand: a root of the scene, with the template's own placing.
        step.Transform.SetParent(null, false);
        _aheadStep = null;
        DropStepAhead();
        return step;
    }

    internal void DropStepAhead()
    {
        if (_aheadHolder is { IsDestroyed: false }) DestroyImmediate(_aheadHolder);
        _aheadHolder = _aheadStep = _aheadTemplate = null;
    }

    // The step on screen goes at once: the parent holds at most one step, and the new one is created right after.
    void DestroyCurrentStep()
    {
        // The destroyed step must not stay current: a template that fails to make a new one leaves no step at all.
        _currentStep = null;
        if (_stepParent == null) return;
        for (int i = _stepParent.ChildCount - 1; i >= 0; i--) DestroyImmediate(_stepParent.GetChild(i).SceneObject);
    }

    void ShowStepComplete()
    {
        if (_stepComplete == null) { Log.Error("GamePlay: no completion screen template"); return; }
        var obj = Instantiate(_stepComplete);
        obj.Transform.Position = Vector3.Zero;
        var step = obj.GetComponent<IStep>();
        _currentStep = step;
        _lastStepCatalog = step?.GetStepCatalog() ?? STEP_CATALOG.UTILITIES;
        if (_isSad) CleanUpFace();
        _isSad = false;
        _currentDoll?.ToggleDirty(false);
        _currentDoll?.ToggleFacialHair(false);
        _currentDoll?.ToggleFacialGel(false);
        obj.Transform.SetParent(_stepParent, false);
        if (step != null)
        {
            obj.Transform.Position = step.GetDesignatedPosition();
            CameraFocus.InstanceIfAny?.FocusCamera(step.GetFocusPoint(), false);
        }
        _catalog?.EnableCatalog(false);
    }

    /// <summary>Advances after a finished step; <paramref name="isUtils"/> (the completion screen) loads the step already named.</summary>
    public void CompleteStep(bool isUtils)
    {
        if (!isUtils) UserData.CurrentStep = UserData.CurrentStep + 1;
        UserData.LatestStep = Math.Max(UserData.CurrentStep, UserData.LatestStep);
        LoadStep(false, 1);
    }

    /// <summary>The next (+1) and back (-1) buttons.</summary>
    public void OnClickNavigate(int direction)
    {
        if (!_currentDoll.IsAlive()) return;
        var ui = UIManager.Instance;
        var cam = Camera.Main(Runtime);
        if (ui != null && cam != null)
        {
            var w = cam.ScreenToWorld(new Vector3(Input.PointerPosition, 0f));
            ui.ShowClickEffect(new Vector2(w.X, w.Y));
        }
        SFXManager.InstanceIfAny?.PlaySound(direction > 0 ? SOUND_INDEX.BUTTON_NEXT : SOUND_INDEX.BUTTON, 1f);
        if (direction > 0) CheckLogFavorite();

        int current = UserData.CurrentStep;
        Log.Info($"OnClickNavigate: target {current + direction}");
        int target = Math.Max(current + direction, 0);
        var t = TemplateAt(target);
        Log.Info($"OnClickNavigate: direction {direction} temp {target} {t != null}");
        var select = t?.GetComponent<SelectItem>();
        if (select != null && select.Type == WEARABLE_SLOT.BODY_LOWER && _currentDoll.CheckWearingDress())
            target = Math.Max(current + 2 * direction, 0);
        Log.Info($"OnClickNavigate: after checking temp {target} ");

        UserData.CurrentStep = target;
        UserData.LatestStep = Math.Max(UserData.CurrentStep, UserData.LatestStep);
        LoadStep(false, direction);
        CheckNavigateButton();
    }

    /// <summary>The buttons serve catalogue steps only: next when the step is done, back unless it leads into the care steps.</summary>
    public void CheckNavigateButton()
    {
        int current = UserData.CurrentStep, latest = UserData.LatestStep;
        bool done = (_currentStep != null && _currentStep.IsComplete()) || current < latest;
        if (done && latest >= _cheeckStepIndex) _isPaintCheek = true;
        if (_catalog == null || !_catalog.IsEnable)
        {
            _btnNext?.EnableButton(false);
            _btnPrev?.EnableButton(false);
            return;
        }
        _btnNext?.EnableButton(done);
        if (current - 1 < 0) { _btnPrev?.EnableButton(false); return; }
        var section = _currentStep?.GetStepCatalog() ?? STEP_CATALOG.UTILITIES;
        var previous = TemplateAt(current - 1);
        bool back = section == STEP_CATALOG.SKIN_CARE || (previous != null && SectionOf(previous) != STEP_CATALOG.SKIN_CARE);
        _btnPrev?.EnableButton(back);
    }

    public void ShowCatalog()
    {
        var select = _currentStep?.GetObject()?.GetComponent<SelectItem>();
        if (select == null || _catalog == null || _currentDollData == null) return;
        var slot = select.Type;
        _catalog.InitCatalog(_currentDollData.GetListItem(slot), slot, DiscardOf(slot));
    }

    /// <summary>Puts a catalogue choice on the doll; <paramref name="isEnableEffect"/> is false for a restored choice.</summary>
    public void CheckSelectCatalog(ItemCatalog item, int variant, bool isEnableEffect)
    {
        var data = item?.Data;
        if (data == null || _currentStep == null || !_currentDoll.IsAlive()) return;
        if (_currentStep.IsEnableCatalog()) _currentStep.DoneSelectCatalog();
        _currentStep.LoadCustomData(data);
        bool effect = isEnableEffect && _currentStep.IsComplete();
        int slot = DollController.GetWearableSlot(data.Type);
        Log.Info($"CheckSelectCatalog: target slot {slot}");
        if (_currentDoll.CheckExistItem(data, slot))
        {
            _currentDoll.UpdateSlotVisual(slot, variant);
            Log.Info($"CheckSelectCatalog: {data.AssetName} is worn, variant {variant}");
        }
        else
        {
            _currentDoll.CreateSlotVisual(data, false, effect);
            Log.Info($"CheckSelectCatalog: put on {data.AssetName}");
        }
        CheckNavigateButton();
    }

    public void CheckSelectVariable(ItemWearableSO data, int index)
    {
        if (data == null || !_currentDoll.IsAlive()) return;
        _currentDoll.UpdateSlotVisual(DollController.GetWearableSlot(data.Type), index);
    }

    /// <summary>The doll's sad eyes and lips give way to her clean look (item 1 of each list).</summary>
    public void CleanUpFace()
    {
        if (_currentDollData == null || !_currentDoll.IsAlive()) return;
        var eyes = _currentDollData.GetListItem(WEARABLE_SLOT.EYES);
        if (eyes.Count >= 2 && eyes[1] != null) _currentDoll.CreateSlotVisual(eyes[1], false, false);
        var lips = _currentDollData.GetListItem(WEARABLE_SLOT.LIP);
        if (lips.Count >= 2 && lips[1] != null) _currentDoll.CreateSlotVisual(lips[1], false, false);
    }

    void CheckLogFavorite()
    {
        var select = TemplateAt(UserData.CurrentStep)?.GetComponent<SelectItem>();
        if (select == null || !select.IsTrackFavorite()) return;
        var chosen = _catalog?.SelectedItemData;
        if (chosen == null) return;
        SDKManager.AddTrackingEvent(FAVORITE_EVENT + chosen.AssetName);
    }

    /// <summary>Whether the item is the first of its slot's list (the doll's own default).</summary>
    public bool CheckDefaultItem(ItemWearableSO item)
    {
        if (item == null || _currentDollData == null) return false;
        var list = _currentDollData.GetListItem(item.Type);
        return list.Count > 0 && ReferenceEquals(list[0], item);
    }

    // ---- desktop: restart, undo and redo ----

    /// <summary>A care step is on screen: a mini-game played with the pointer (or the pad's stick), not a choice.</summary>
    public bool IsCareStep
    {
        get
        {
            if (_currentStep == null || _currentStep.GetObject() == null) return false;
            if (_currentStep is CheekPaint) return true;
            return _currentStep.GetStepCatalog() == STEP_CATALOG.SKIN_CARE && !_currentStep.IsEnableCatalog();
        }
    }

    /// <summary>Plays the current care step again from its beginning; other steps and every choice stay as they are.</summary>
    public bool RestartStep()
    {
        if (!IsCareStep || !_currentDoll.IsAlive()) return false;
        Log.Info($"Restart step {UserData.CurrentStep}");
        SFXManager.InstanceIfAny?.StopStepAudio();
        LoadStep(false, 0);
        return true;
    }

    public bool Undo()
    {
        if (!_history.TryUndo(out var e)) return false;
        Apply(e, before: true);
        return true;
    }

    public bool Redo()
    {
        if (!_history.TryRedo(out var e)) return false;
        Apply(e, before: false);
        return true;
    }

    void Apply(in ChoiceHistory.Entry e, bool before)
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        if (e.Kind == ChoiceHistory.Kind.Background)
        {
            int id = before ? e.BgBefore : e.BgAfter;
            var name = before ? e.BgNameBefore : e.BgNameAfter;
            Log.Info($"{(before ? "Undo" : "Redo")}: background {name}");
            ApplyBackground(id, name);
            return;
        }
        var v = before ? e.Before : e.After;
        Log.Info($"{(before ? "Undo" : "Redo")}: slot {e.Slot} {(v == null ? "no choice" : $"item {v.SelectIndex} colour {v.SelectVariable}")}");
        ApplyChoice(e.Slot, v);
    }

    /// <summary>Puts a saved choice (or "no choice") back into the play data, on the doll and in the catalogue.</summary>
    void ApplyChoice(int slot, SelectItemData v)
    {
        UserData.Instance?.SavePlayData(v ?? SelectItemData.NoChoice(), slot);
        var type = (WEARABLE_SLOT)slot;
        var list = _currentDollData?.GetListItem(type);
        if (_currentDoll.IsAlive() && list != null && list.Count > 0)
        {
            if (v != null && v.SelectIndex >= 0 && v.SelectIndex < list.Count)
            {
                var item = list[v.SelectIndex];
                _currentDoll.CreateSlotVisual(item, false, false);
                if (v.SelectVariable != 0) _currentDoll.UpdateSlotVisual(DollController.GetWearableSlot(item.Type), v.SelectVariable);
            }
            else if ((type == WEARABLE_SLOT.EYES || type == WEARABLE_SLOT.LIP) && !_isSad && list.Count >= 2)
                _currentDoll.CreateSlotVisual(list[1], false, false);
            else if (DEFAULT_SLOT.Contains(type))
                _currentDoll.CreateSlotVisual(list[0], false, false);
            else
                _currentDoll.RemoveSlotVisual(DollController.GetWearableSlot(type));
        }
        if (_catalog != null && _catalog.IsEnable && (int)_catalog._slot == slot) _catalog.ShowChoice(v);
    }

    void ApplyBackground(int id, string name)
    {
        IdBgSelected = id;
        var user = UserData.Instance;
        if (user != null) user.TempBG = name ?? "";
        var path = CaptureImage.BACKGROUND_PATH + name;
        var sprite = !string.IsNullOrEmpty(name) && Runtime.Resources.Exists(path) ? Runtime.Resources.Load<Sprite>(path) : null;
        if (sprite != null) UpdateGamePlayBg(sprite);
        (_currentStep as SelectBg)?.ShowChoice(id);
    }

    // ---- view buttons and backgrounds ----

    public void OnClickHome()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        UIManager.Instance?.ShowConfirmPopup(Localization.InstanceIfAny?.GetStr(TEXT_HOME_CONFIRM) ?? "", GoHome, StayHere, "YES", "NO");
    }

    void GoHome() => MainView.Instance?.ShowLobby();

    // "No" only closes the question; without an answer of its own the popup would leave its button out.
    static void StayHere() { }

    public void OnClickSetting()
    {
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        UIManager.Instance?.ShowSettingPopup();
    }

    public void OnClickNext() => OnClickNavigate(1);
    public void OnClickBack() => OnClickNavigate(-1);

    public void UpdateGamePlayBg(Sprite sprite)
    {
        if (_customBg == null) return;
        _customBg.SceneObject.SetActive(true);
        _customBg.Sprite = sprite;
    }

    public void SetUpScreenShotBg()
    {
        if (_screenShotBg != null && _customBg != null) _screenShotBg.Sprite = _customBg.Sprite;
    }

    public void MarkCompleteDoll() => _isCompleteDoll = true;
}
