using System.Globalization;

namespace DollMakeover;

/// <summary>
/// Developer option: DOLLMAKEOVER_DEV_START="doll=0,step=3" starts that doll's play-through at that step as soon as
/// the main scene is up, without the lobby. "doll=0" alone resumes her where she was left.
/// </summary>
public sealed class DevStart : Component
{
    public const string ENV = "DOLLMAKEOVER_DEV_START";

    public int _doll;
    /// <summary>The step to start at; negative resumes at the furthest step reached.</summary>
    public int _step = -1;

    /// <summary>Adds the starter to the scene being built when the environment asks for one.</summary>
    public static DevStart AddIfAsked(Runtime runtime)
    {
        var text = Environment.GetEnvironmentVariable(ENV);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!TryParse(text, out int doll, out int step))
        {
            runtime.Log.Error($"{ENV}=\"{text}\" is not \"doll=N[,step=N]\"; starting normally");
            return null;
        }
        var starter = new SceneObject("DevStart").AddComponent<DevStart>();
        starter._doll = doll;
        starter._step = step;
        return starter;
    }

    public static bool TryParse(string text, out int doll, out int step)
    {
        doll = -1;
        step = -1;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2 || !int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0) return false;
            if (kv[0] == "doll") doll = v;
            else if (kv[0] == "step") step = v;
            else return false;
        }
        return doll >= 0 && doll < Configs.NUMB_OF_DOLL;
    }

    // Runs after every manager of the scene is set up (player data included), before the first frame.
    protected override void Start()
    {
        if (UserData.CurrentDoll != _doll)
        {
            UserData.Instance?.ResetPlayData();
            UserData.CurrentDoll = _doll;
        }
        if (_step >= 0)
        {
            UserData.CurrentStep = _step;
            UserData.LatestStep = Math.Max(UserData.LatestStep, _step);
        }
        Log.Info($"Developer start: doll {_doll} at step {UserData.CurrentStep}");
        var gp = GamePlay.Instance;
        if (gp == null) { Log.Error("Developer start: no gameplay view"); return; }
        var view = MainView.InstanceIfAny;
        if (view != null) { view.ShowGamePlay(_doll); return; }
        gp.SceneObject.SetActive(true);
        gp.GenerateDoll();
    }
}
