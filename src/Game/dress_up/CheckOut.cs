using System.Globalization;
using QorvexSDK;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// The finale: two rival dolls (other dolls of the game, in random clothes from the current doll's lists) walk in
/// beside the player's doll, all three count up a score, the player's always wins and pulses, confetti falls, and
/// continue starts the next doll or returns to the lobby.
/// </summary>
public sealed class CheckOut : StepData, IBuildsAhead
{
    public const string NOEL_SET_EVENT = "complete_noel_set_";
    /// <summary>The themed-set event is sent for the first dolls only.</summary>
    public const int NOEL_MAX_DOLL = 2;
    /// <summary>
    /// Where the rivals stand: far enough out that their faces and score cards clear the player's hair and arms
    /// at 9:16, and smaller, as if a step behind her.
    /// </summary>
    public const float RIVAL_STAND_X = 3.9f;
    /// <summary>Doll-local height of the soles: a smaller rival is lowered so she stands on the same floor.</summary>
    public const float FEET_Y = -6.6f;
    public const float WALK_SECONDS = 1f, WALK_OUT_DELAY = 4f;
    public const float OUT_POS_PHONE = 7f, OUT_POS_TABLET = 10f;
    public const float CONFETTI_DELAY = 1f, BUTTON_DELAY = 1.25f, BUTTON_SCALE_SECONDS = 1f;
    public const int RIVAL_SCORE_MIN = 25, RIVAL_SCORE_MAX = 64, PLAYER_SCORE_MIN = 65, PLAYER_SCORE_MAX = 99;
    public const string LOBBY_DOLL_PATH = "DollConfig/Lobby/Doll_{0:00}";

    /// <summary>The rivals: entry 0 enters from the left, entry 1 from the right.</summary>
    public DollController[] _botDoll = new DollController[2];
    public ParticleBurst _emoji, _confeti;
    public Canvas _canvas;
    public SceneObject _btnContinue;
    /// <summary>Distance from the centre at which the rivals wait off screen.</summary>
    public float _botOutPos = OUT_POS_PHONE;
    public List<string> _listStringUpper = new() { "Body_upper_101", "Body_upper_102", "Body_upper_103" };
    public List<string> _listStringHead = new() { "Head_face_107", "Head_face_108", "Head_face_109" };
    /// <summary>Template the rivals are made from (the game's doll).</summary>
    public DollController _prefDoll;
    /// <summary>Where the rivals stand, local to the step.</summary>
    public Transform _botParent;
    /// <summary>Rivals stand a little smaller, as if behind the player's doll.</summary>
    public float _botScale = 0.72f;

    [NonSerialized] public DollDataSO _data;
    /// <summary>Source of the rivals' looks and the scores; tests give it a seed.</summary>
    [NonSerialized] public Random _random = new();
    [NonSerialized] readonly int[] _rivalDollIds = { -1, -1 };
    [NonSerialized] int _playerScore;
    [NonSerialized] readonly int[] _rivalScores = new int[2];
    [NonSerialized] bool _isLeaving;

    /// <summary>The doll ids whose faces the rivals wear (-1 when no other doll could be loaded).</summary>
    public IReadOnlyList<int> RivalDollIds => _rivalDollIds;
    public int PlayerScore => _playerScore;
    public IReadOnlyList<int> RivalScores => _rivalScores;

    protected override void OnCreate()
    {
        for (int i = 0; i < 2; i++) MakeRival(i);
        _btnContinue?.SetActive(false);
    }

    // Made hidden: they show when the check-out dresses them.
    void MakeRival(int i)
    {
        if (_botDoll == null || _botDoll.Length != 2) _botDoll = new DollController[2];
        if (_botDoll[i] != null || _prefDoll == null) return;
        var bot = Instantiate(_prefDoll, _botParent ?? Transform, false);
        bot.Name = i == 0 ? "RivalLeft" : "RivalRight";
        bot.Transform.LocalScale = new Vector3(_botScale);
        bot.SceneObject.SetActive(false);
        _botDoll[i] = bot;
    }

    /// <summary>Built ahead while the step is hidden: the rivals, one a frame (the copies of the doll are most of the step's making).</summary>
    public IEnumerator BuildAhead()
    {
        for (int i = 0; i < 2; i++)
        {
            MakeRival(i);
            yield return null;
        }
    }

    // Replaces the base start: the check-out is never "already done".
    protected override void Start()
    {
        var gp = GamePlay.InstanceIfAny;
        _data = gp?.CurrentDollData;
        if (_canvas != null) _canvas.WorldCamera = Camera.Main(Runtime);
        _botOutPos = IsTablet() ? OUT_POS_TABLET : OUT_POS_PHONE;
        GenerateDolls();
        MoveIn();
    }

    bool IsTablet()
    {
        var gm = GameManager.InstanceIfAny;
        if (gm != null) return gm.IsIpad;
        var s = Runtime.Screen;
        return GameManager.IsTabletAspect(s.Width, s.Height);
    }

    public void GenerateDolls()
    {
        // The photo step's plan when it drew one for this doll; otherwise the rivals are drawn here the same way.
        var plan = GamePlay.InstanceIfAny?.TakeRivalPlan(_data);
        if (plan != null) _random = plan.Random;
        else plan = RivalPlan.Draw(Runtime, _data, _random);
        for (int r = 0; r < _botDoll.Length; r++)
        {
            var bot = _botDoll[r];
            if (bot == null) continue;
            bot.SceneObject.SetActive(true);
            Wear(bot, r, r < plan.Rivals.Count ? plan.Rivals[r] : null);
            bot.Transform.LocalPosition = new Vector3(r == 0 ? -_botOutPos : _botOutPos, FEET_Y * (1f - _botScale), 0f);
        }
        // The rivals now show the pictures themselves.
        plan.Release();
    }

    void Wear(DollController bot, int index, RivalLook look)
    {
        _rivalDollIds[index] = look?.DollId ?? -1;
        if (look == null) return;
        if (look.Head != null && look.Body != null) bot.CreateDollSkin(look.Head, look.Body);
        foreach (var item in look.Items)
        {
            bot.CreateSlotVisual(item, false, false);
            bot.LockDoll(false);
        }
    }

    public void MoveIn()
    {
        for (int r = 0; r < _botDoll.Length; r++)
        {
            var bot = _botDoll[r];
            if (bot == null) continue;
            float side = r == 0 ? -1f : 1f;
            bot.Transform.MoveXTo(side * RIVAL_STAND_X, WALK_SECONDS).SetEase(Ease.OutSine);
            bot.Transform.MoveXTo(side * _botOutPos, WALK_SECONDS).SetDelay(WALK_OUT_DELAY).SetEase(Ease.OutSine);
            FadeOnWalkOut(bot, r);
            _rivalScores[r] = _random.Next(RIVAL_SCORE_MIN, RIVAL_SCORE_MAX + 1);
            bot.InitScore(_rivalScores[r], false);
        }
        var player = GamePlay.InstanceIfAny?.CurrentDoll;
        _playerScore = _random.Next(PLAYER_SCORE_MIN, PLAYER_SCORE_MAX + 1);
        if (player.IsAlive())
        {
            player.InitScore(_playerScore, true);
            player.SetDollOffset();
        }
        StartRoutine(DelayContinue());
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.NUMBER_RUN, 1f);
    }

    /// <summary>Object layer a walking-out rival is moved to: only her picture camera draws it.</summary>
    public const int PICTURE_LAYER = 12;
    public const string PICTURE_LAYER_NAME = "RivalPicture";
    /// <summary>The picture: doll-local centre height and half height (before the rival's scale) it covers, and its pixels.</summary>
    public const float PICTURE_CENTRE_Y = 1.6f, PICTURE_HALF_HEIGHT = 8.8f;
    public const int PICTURE_WIDTH = 512, PICTURE_HEIGHT = 1024;

    [NonSerialized] readonly RivalPicture[] _pictures = new RivalPicture[2];

    /// <summary>
    /// A rival fades while she walks out: on a 9:16 screen her spot at the far edge still shows part of her, so she
    /// goes out of sight as she gets there and is then hidden. She fades as one picture: at the walk-out she is
    /// drawn once a frame into a texture of her own, and that texture fades, so her parts never show through each
    /// other. Her score card fades with her.
    /// </summary>
    void FadeOnWalkOut(DollController bot, int index) => StartRoutine(FadeOut(bot, index));

    IEnumerator FadeOut(DollController bot, int index)
    {
        yield return Wait.Seconds(WALK_OUT_DELAY);
        if (!bot.IsAlive() || !bot.SceneObject.ActiveSelf) yield break;
        var picture = _pictures[index] = RivalPicture.Take(this, bot);
        var card = bot._scoreCanvas != null ? bot._scoreCanvas.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true) : null;
        float elapsed = 0f;
        while (elapsed < WALK_SECONDS && bot.IsAlive())
        {
            elapsed += Time.DeltaTime;
            float shown = 1f - Easing.Apply(Ease.InSine, Mathf.Clamp01(elapsed / WALK_SECONDS));
            picture?.Follow(bot, shown);
            if (card != null) for (int i = 0; i < card.Count; i++) card[i].Alpha = shown;
            yield return null;
        }
        if (bot.IsAlive()) bot.SceneObject.SetActive(false);
        EndPicture(index);
    }

    void EndPicture(int index)
    {
        _pictures[index]?.Release();
        _pictures[index] = null;
    }

    IEnumerator DelayContinue()
    {
        yield return Wait.Seconds(CONFETTI_DELAY);
        _confeti?.Play();
        if (_emoji != null)
        {
            _emoji.SceneObject.SetActive(true);
            _emoji.Play();
        }
        var sfx = SFXManager.InstanceIfAny;
        sfx?.PlaySound(SOUND_INDEX.WOW, 1f);
        sfx?.PlaySound(SOUND_INDEX.WIN, 1f);
        yield return Wait.Seconds(BUTTON_DELAY);
        if (_btnContinue == null) yield break;
        _btnContinue.SetActive(true);
        _btnContinue.Transform.LocalScale = Vector3.Zero;
        _btnContinue.Transform.ScaleTo(1f, BUTTON_SCALE_SECONDS).SetEase(Ease.OutBack);
    }

    public void OnClickContinue()
    {
        if (_isLeaving) return;
        _isLeaving = true;
        int current = UserData.CurrentDoll;
        try
        {
            if (current <= NOEL_MAX_DOLL && IsWearNoelClothes())
                SDKManager.AddTrackingEvent(NOEL_SET_EVENT + current.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Warning("log event fail");
            Log.Info(e.Message);
        }
        SFXManager.InstanceIfAny?.PlaySound(SOUND_INDEX.BUTTON, 1f);
        StopRivals(hide: true);
        if (_btnContinue != null) Runtime.Tweens.Kill(_btnContinue.Transform);

        var gp = GamePlay.InstanceIfAny;
        // Without a saved photo the doll is not completed: starting "the next doll" would start this one again at
        // this very step, for ever. The play-through pauses in the lobby instead, keeping every choice, and playing
        // her again opens the photo step.
        if (gp != null && !gp.IsCompleteDoll)
        {
            Log.Info("CheckOut: no photo completed this doll; back to the lobby");
            int photo = gp.LastStepWith<CaptureImage>(UserData.CurrentStep);
            if (photo >= 0) UserData.CurrentStep = UserData.LatestStep = photo;
            MainView.Instance?.ShowLobby();
            return;
        }
        if (current < NUMB_OF_DOLL && gp != null) gp.GenerateDoll();
        else MainView.Instance?.ShowLobby();
    }

    /// <summary>Whether the player's doll wears a top and a head piece of the themed set.</summary>
    public bool IsWearNoelClothes()
    {
        try
        {
            var cache = GamePlay.InstanceIfAny?.CurrentDoll?.SlotCache;
            if (cache == null) return false;
            bool upper = false, head = false;
            for (int i = 0; i < cache.Length; i++)
            {
                var item = cache[i];
                if (!item.IsAlive()) continue;
                var name = item.SceneObject.Name;
                if (_listStringUpper.Contains(name)) upper = true;
                if (_listStringHead.Contains(name)) head = true;
            }
            return upper && head;
        }
        catch (Exception e)
        {
            Log.Warning("check error");
            Log.Info(e.Message);
            return false;
        }
    }

    void StopRivals(bool hide)
    {
        var tweens = Runtime?.Tweens;
        for (int r = 0; r < _botDoll.Length; r++)
        {
            EndPicture(r);
            var bot = _botDoll[r];
            if (!bot.IsAlive()) continue;
            tweens?.Kill(bot.Transform);
            if (hide) bot.SceneObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        StopRivals(hide: false);
        if (_btnContinue != null) Runtime?.Tweens.Kill(_btnContinue.Transform);
    }
}

/// <summary>
/// One rival drawn into a texture of her own by a camera that sees only her, shown on a quad where she stands: the
/// quad's one alpha fades the whole doll.
/// </summary>
internal sealed class RivalPicture
{
    SceneObject _camera, _quad;
    RenderTexture _texture;
    QuadRenderer _renderer;

    public static RivalPicture Take(CheckOut step, DollController bot)
    {
        Layers.Define(CheckOut.PICTURE_LAYER, CheckOut.PICTURE_LAYER_NAME);
        var main = Camera.Main(step.Runtime);
        if (main == null) return null;
        main.CullingMask &= ~(1 << CheckOut.PICTURE_LAYER);

        int lowest = int.MaxValue;
        foreach (var sprite in bot.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            sprite.SceneObject.Layer = CheckOut.PICTURE_LAYER;
            if (sprite.SortingOrder < lowest) lowest = sprite.SortingOrder;
        }

        var p = new RivalPicture();
        p._texture = new RenderTexture(CheckOut.PICTURE_WIDTH, CheckOut.PICTURE_HEIGHT) { Name = bot.Name + " picture" };
        p._texture.Create();
        p._camera = new SceneObject(bot.Name + "PictureCamera", step.Transform);
        var cam = p._camera.AddComponent<Camera>();
        cam.CullingMask = 1 << CheckOut.PICTURE_LAYER;
        cam.BackgroundColor = Color.Clear;
        cam.ClearMode = CameraClearMode.SolidColor;
        cam.TargetTexture = p._texture;
        float scale = bot.Transform.LossyScale.Y;
        cam.OrthographicSize = CheckOut.PICTURE_HALF_HEIGHT * scale;

        p._quad = new SceneObject(bot.Name + "Picture", step.Transform);
        p._renderer = p._quad.AddComponent<QuadRenderer>();
        p._renderer.Material = new Material(MaterialLook.Plain) { Name = bot.Name + " picture" };
        p._renderer.Material.SetTexture(Material.MainTex, p._texture);
        p._renderer.SortingOrder = lowest == int.MaxValue ? 0 : lowest;
        float h = cam.OrthographicSize * 2f;
        p._quad.Transform.LocalScale = new Vector3(h * CheckOut.PICTURE_WIDTH / CheckOut.PICTURE_HEIGHT, h, 1f);
        p.Follow(bot, 1f);
        return p;
    }

    /// <summary>Keeps camera and quad on the walking rival and shows the picture at <paramref name="alpha"/>.</summary>
    public void Follow(DollController bot, float alpha)
    {
        var at = bot.Transform.Position + new Vector3(0f, CheckOut.PICTURE_CENTRE_Y * bot.Transform.LossyScale.Y, 0f);
        if (_camera != null) _camera.Transform.Position = new Vector3(at.X, at.Y, -10f);
        if (_quad != null) _quad.Transform.Position = new Vector3(at.X, at.Y, 0f);
        if (_renderer != null) _renderer.Color = new Color(1f, 1f, 1f, alpha);
    }

    public void Release()
    {
        if (_camera != null) Component.Destroy(_camera);
        if (_quad != null) Component.Destroy(_quad);
        _texture?.Release();
        _camera = _quad = null;
        _texture = null;
    }
}
