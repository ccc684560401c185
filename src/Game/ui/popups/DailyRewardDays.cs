namespace DollMakeover;

/// <summary>The reward days as the content authors them ("DollConfig/DailyRewards"), in day order.</summary>
public sealed class DailyRewardDays : Asset
{
    public List<DailyRewardDay> days = new();
}

public sealed class DailyRewardDay
{
    public int _index;
    public List<ItemWearableSO> _listReward = new();
}
