namespace DollMakeover.Tests.Foundation;

/// <summary>A failed save that happens while the main scene is built, before there is any UI to show it.</summary>
public class StartUpToastTests
{
    [Fact]
    public void A_play_data_write_that_fails_at_start_up_shows_its_toast_once_the_ui_is_up()
    {
        using var e = new Ending.Ending();
        // A folder where the file should be: the fresh start's first save cannot commit.
        Directory.CreateDirectory(e.M.PlayDataPath);

        e.M.OpenMain();
        Assert.True(e.Host.Log.Contains("PlayData.json could not be written"));
        e.Run(1.0);

        var text = e.Text(UserData.WRITE_FAILED_TEXT_ID);
        Assert.False(string.IsNullOrEmpty(text));
        Assert.Equal(1, e.Host.Log.CountContaining("Toast: " + text));
        Assert.Equal(1, e.Host.Log.CountContaining("Toast: "));
    }
}
