using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>The section bar at the top of the gameplay view: one cell per section, the current step's icon in the current one.</summary>
public sealed class ProgressBar : Component
{
    /// <summary>Cell i stands for section i.</summary>
    public StepProgress[] _listProgress = Array.Empty<StepProgress>();
    /// <summary>[0] a section not reached yet, [1] a section reached or current.</summary>
    public Sprite[] _listBgProgress = new Sprite[2];
    public SceneObject _content;

    public void SetProgress(Sprite iconImg, STEP_CATALOG step)
    {
        if (step == STEP_CATALOG.END_GAME) { _content?.SetActive(false); return; }
        _content?.SetActive(iconImg != null);
        if (iconImg == null) return;
        int current = (int)step;
        for (int i = 0; i < _listProgress.Length; i++)
        {
            var cell = _listProgress[i];
            if (cell == null) continue;
            cell.ToggleIcon(i < current);
            cell.SetBg(Bg(i <= current ? 1 : 0));
            if (i == current) cell.SetIcon(iconImg);
            cell.SetScale(i == current);
        }
    }

    Sprite Bg(int i) => _listBgProgress != null && i < _listBgProgress.Length ? _listBgProgress[i] : null;
}
