namespace DollMakeover.Tests.Makeover;

/// <summary>The real game content, dolls 0 to 17 played in turn in one runtime, each frame drawn into a list.</summary>
public class TextureMemoryTests
{
    sealed class Game : IDisposable
    {
        public readonly TestHost Host = TestHost.Create(contentRoot: TestHost.GameContentRoot);
        readonly DrawList _list = new();
        public Runtime Runtime => Host.Runtime;

        public Game()
        {
            GameModule.Register(Runtime);
            Runtime.Scenes.LoadNow((int)Configs.SCENE_INDEX.MAIN);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) { Host.Step(); Runtime.Rendering.Build(_list); }
        }

        public void Until(Func<bool> done)
        {
            // A doll's data loads in the background (on the next frames here): frames go on until it is in.
            try { Host.RunUntil(done, Makeover.LOAD_FRAMES, () => Frames(1)); }
            catch (TimeoutException) { Assert.Fail("the screen did not come up: " + string.Join(" | ", Host.Log.Lines.TakeLast(3))); }
        }

        public HashSet<Texture> Live()
        {
            var set = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
            foreach (var t in Runtime.Resources.CachedTextures()) if (t.IsLive) set.Add(t);
            return set;
        }

        /// <summary>Whether the last drawn frame used the texture.</summary>
        public bool ShownNow(Texture t)
        {
            for (int i = 0; i < _list.Count; i++) if (_list[i].Texture == t) return true;
            return false;
        }

        public void Dispose() => Host.Dispose();
    }

    static long Bytes(IEnumerable<Texture> set) => set.Sum(t => (long)t.Width * t.Height * 4);

    [Fact]
    public void Live_textures_and_their_bytes_return_to_the_lobby_level_after_each_of_the_18_dolls()
    {
        using var g = new Game();
        var ui = UIManager.Instance;
        g.Until(() => !ui.IsLoadingShown);
        g.Frames(10);
        var lobby = g.Live();
        Assert.NotEmpty(lobby);
        // The daily reward offers itself once, on the first return with a doll done; its day pictures would be
        // counted as the lobby's. Spent here, so the lobby is measured the same way each time.
        UserData.Instance.IsShowDailyReward = true;

        for (int doll = 0; doll < Configs.NUMB_OF_DOLL; doll++)
        {
            UserData.Instance.ResetPlayData();
            UserData.CurrentStep = 0;
            MainView.Instance.ShowGamePlay(doll);
            g.Until(() => !ui.IsLoadingShown && GamePlay.Instance.CurrentStep != null);
            g.Frames(30);
            var during = g.Live();
            // Her own pictures were decoded to be drawn; none of the previous doll's are left beside them.
            Assert.True(during.Count > 0, $"doll {doll}: nothing drawn");
            var herOwn = during.Where(t => !lobby.Contains(t)).ToList();
            Assert.NotEmpty(herOwn);

            MainView.Instance.ShowLobby();
            g.Frames(10);
            var back = g.Live();
            // The carousel now centres on another doll, so the lobby shows other previews: its level, not its set.
            Assert.True(back.Count <= lobby.Count + herOwn.Count, $"after doll {doll}: {back.Count} textures live, lobby {lobby.Count}, hers {herOwn.Count}");
            Assert.True(Bytes(back) <= Bytes(lobby) + Bytes(herOwn), $"after doll {doll}: {Bytes(back)} bytes live, lobby {Bytes(lobby)}, hers {Bytes(herOwn)}");
            // What only her play-through drew is gone.
            var left = herOwn.Where(back.Contains).Where(t => !g.ShownNow(t)).Select(t => t.Name).ToList();
            Assert.True(left.Count == 0, $"after doll {doll}: still live though nothing shows them: {string.Join(", ", left)}");
        }
    }

    [Fact]
    public void A_released_texture_is_decoded_again_when_it_is_drawn_again()
    {
        using var g = new Game();
        var ui = UIManager.Instance;
        g.Until(() => !ui.IsLoadingShown);
        MainView.Instance.ShowGamePlay(0);
        g.Until(() => !ui.IsLoadingShown && GamePlay.Instance.CurrentStep != null);
        g.Frames(5);
        var head = GamePlay.Instance.CurrentDollData.HeadImg.Texture;
        Assert.NotNull(head.Pixels);

        MainView.Instance.ShowLobby();
        g.Frames(2);
        bool inLobby = g.Live().Contains(head);
        MainView.Instance.ShowGamePlay(0);
        g.Until(() => !ui.IsLoadingShown && GamePlay.Instance.CurrentStep != null);
        g.Frames(5);

        Assert.NotNull(head.Pixels);
        Assert.Equal(head.Width * head.Height * 4, head.Pixels.Length);
        // Either the lobby kept it (a preview shows the same head) or it was let go and decoded again.
        Assert.True(inLobby || head.Reloadable);
    }
}
