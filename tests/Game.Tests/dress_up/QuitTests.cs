using static DollMakeover.Configs;

namespace DollMakeover.Tests.Ending;

/// <summary>What a quit in the middle of the ending leaves on disk for the next launch.</summary>
public class QuitTests
{
    [Fact]
    public void Quitting_at_the_check_out_of_a_finished_doll_starts_the_next_doll_at_her_first_step_in_default_clothes()
    {
        using var e = new Ending().Start(Ending.SELECT_BG, latest: Ending.CAPTURE);
        e.M.User.SavePlayData(new SelectItemData(1, 0), (int)WEARABLE_SLOT.HEAD_FACE);
        UserData.CurrentStep = Ending.CAPTURE;
        e.M.Generate();
        e.Run(1.1);
        e.Shutter();
        e.Run(Ending.SAVED_SECONDS + 1.2);
        Assert.Equal("CheckOut", e.StepName);

        // The finished doll is reset by a quitting handler that runs after the preferences were flushed.
        using var again = e.M.Relaunch().OpenMain();
        Assert.Equal((1, 0, 0), (UserData.CurrentDoll, UserData.CurrentStep, UserData.LatestStep));
        Assert.Empty(again.User.ListPlayData);
        again.Generate();
        Assert.Equal(Ending.Sequence[0].Split('/')[^1], again.StepName);
        Assert.Null(again.Worn(WEARABLE_SLOT.HEAD_FACE));
    }
}
