using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var game = new BareWindow();
game.Run();

/// <summary>A 540 × 960 window cleared to one colour; prints the same first-frame line as the game and closes.</summary>
sealed class BareWindow : Game
{
    bool _drawn;

    public BareWindow()
    {
        // The manager registers itself with the game, which keeps it.
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Bare MonoGame window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 214, 230));
        base.Draw(gameTime);
        if (_drawn) return;
        _drawn = true;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"window: first frame {ms:0} ms after the process started");
        Exit();
    }
}
