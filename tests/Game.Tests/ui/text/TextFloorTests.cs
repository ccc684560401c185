using System.Numerics;
using Xunit.Abstractions;
using static DollMakeover.Configs;

namespace DollMakeover.Tests.UI.Texts;

/// <summary>
/// Every text a player reads, on every screen and popup of the real game in each of its five languages, laid out
/// with the bundled fonts' metrics in a 540 × 960 window: big enough to read and clear of the window's edges.
/// </summary>
public class TextFloorTests
{
    /// <summary>The smallest capital letter a child should have to read, window pixels at 540 × 960.</summary>
    public const float MIN_CAP_PIXELS = 14f;
    /// <summary>Window pixels a text keeps from every edge.</summary>
    public const float EDGE_PIXELS = 6f;

    readonly ITestOutputHelper _out;
    public TextFloorTests(ITestOutputHelper output) => _out = output;

    /// <summary>Each language on the phone window the floor is set for, and on a tablet's (edges only there).</summary>
    public static TheoryData<int, int, int> Languages
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            for (int language = 0; language < 5; language++)
            {
                data.Add(language, 540, 960);
                data.Add(language, 768, 1024);
            }
            return data;
        }
    }

    /// <summary>The screens and popups with text, each opened on the lobby as a player opens it.</summary>
    static readonly (string name, Action<UIManager> open)[] Screens =
    {
        ("lobby", _ => { }),
        ("settings", ui => ui.ShowSettingPopup()),
        ("settings, privacy declined", ui =>
        {
            ui.ShowSettingPopup();
            ui._settingPopup._privacyAllowed.SetActive(false);
            ui._settingPopup._privacyDeclined.SetActive(true);
        }),
        ("language", ui => ui.ShowLanguagePopup()),
        ("daily reward", ui => ui.ShowDailyRewardPopup()),
        ("album", ui => ui.ShowAlbumPopup()),
        ("rating", ui => ui.ShowRatingPopup()),
        ("confirm", ui => ui.ShowConfirmPopup(Localization.Instance.GetStr(Lobby.TEXT_OTHER_DOLL), null, null, "YES", "NO")),
        ("toast", ui => ui.ShowToast(Localization.Instance.GetStr(Lobby.TEXT_LOCKED))),
        // Last: it sits on a canvas of its own above the popups and stays open.
        ("consent question", _ => ConsentPopup.Ask(_ => { })),
    };

    [Theory, MemberData(nameof(Languages))]
    public void Every_text_a_player_reads_is_big_enough_and_clear_of_the_edges(int language, int width, int height)
    {
        var measurer = TrueTypeMeasurer.Bundled();
        using var host = LobbyHost(measurer, language, width, height);
        var ui = UIManager.Instance;
        host.RunFor(1.5);

        var faults = new List<string>();
        int seen = 0;
        foreach (var (name, open) in Screens)
        {
            open(ui);
            host.RunFor(1.0);
            seen += Check(host, measurer, name, faults, sizeFloor: width == 540);
            ui.TopPopup?.OnClickHide();
            host.RunFor(3.5);
        }
        Assert.InRange(seen, Screens.Length * 2, int.MaxValue);
        Assert.True(faults.Count == 0, $"language {language} at {width} x {height}:\n" + string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(Languages))]
    public void The_consent_answers_stay_inside_their_buttons_at_one_size(int language, int width, int height)
    {
        using var host = LobbyHost(TrueTypeMeasurer.Bundled(), language, width, height);
        ConsentPopup.Ask(_ => { });
        host.RunFor(1.0);

        var popup = UIManager.Instance._consentPopup;
        foreach (var label in new Text[] { popup._labelAllow, popup._labelDecline })
        {
            Assert.False(string.IsNullOrEmpty(label.Content));
            Assert.InRange(label.UnwrappedWidth, 1f, label.RectTransform.Rect.Width + 0.5f);
        }
        Assert.Equal(popup._labelAllow.FontSize, popup._labelDecline.FontSize);
    }

    /// <summary>The main scene with the bundled fonts' real metrics, its loading overlay gone, in one language.</summary>
    static TestHost LobbyHost(TrueTypeMeasurer measurer, int language, int width, int height)
    {
        var host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        host.Runtime.Rendering.TextMeasurer = measurer;
        host.Runtime.Screen.Resize(width, height);
        GameModule.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow((int)SCENE_INDEX.MAIN);
        host.Step();
        UIManager.Instance.ShowManualLoading(false);
        Localization.Instance.ChangeLanguage(language);
        return host;
    }

    int Check(TestHost host, TrueTypeMeasurer measurer, string screen, List<string> faults, bool sizeFloor)
    {
        var list = new DrawList();
        host.Runtime.Rendering.Build(list);
        // The draw list is in window pixels.
        float w = host.Runtime.Screen.Width, h = host.Runtime.Screen.Height, edge = EDGE_PIXELS;
        var done = new HashSet<(string, int, int)>();
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Op != DrawOp.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.A < 0.5f) continue;
            // Shadows and outlines repeat the text a pixel or two off; the text itself is drawn last.
            if (!done.Add((c.Text, (int)MathF.Round(c.P0.X / 12f), (int)MathF.Round(c.P0.Y / 12f)))) continue;
            n++;
            var size = measurer.Measure(c.Text, c.FontSize);
            float cap = measurer.CapHeight(c.FontSize);
            _out.WriteLine($"{screen}: \"{c.Text}\" cap {cap:0.0} px at ({c.P0.X:0},{c.P0.Y:0}) {size.X:0}x{size.Y:0}");
            if (sizeFloor && cap < MIN_CAP_PIXELS - 0.05f) faults.Add($"{screen}: \"{c.Text}\" capitals {cap:0.0} px high");
            if (c.P0.X < edge || c.P0.Y < edge || c.P0.X + size.X > w - edge || c.P0.Y + size.Y > h - edge)
                faults.Add($"{screen}: \"{c.Text}\" runs to the edge ({c.P0.X:0},{c.P0.Y:0})-({c.P0.X + size.X:0},{c.P0.Y + size.Y:0})");
        }
        return n;
    }
}
