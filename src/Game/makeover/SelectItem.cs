using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>A catalogue step: the catalogue offers the items of one wearable slot.</summary>
public class SelectItem : StepData
{
    public WEARABLE_SLOT _type;

    public WEARABLE_SLOT Type => _type;

    protected override void OnCreate()
    {
        _isComplete = UserData.CurrentStep < UserData.LatestStep;
        Log.Info($" ._isComplete {_isComplete} {UserData.CurrentStep} {UserData.LatestStep}");
    }
}
