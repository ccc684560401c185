using Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace DollMakeover;

/// <summary>
/// The desktop's vibration: rumbles the first connected game pad for the asked time, and does nothing when no pad is
/// connected. Lives on an object kept across scene loads so it can stop the motors on time.
/// </summary>
public sealed class GamePadVibration : Component, IVibration
{
    [DoNotClone] double _stopAt = -1;
    [DoNotClone] bool _broken;

    public static void Install(Runtime runtime)
    {
        var o = new SceneObject("GamePadVibration");
        o.KeepAcrossScenes();
        runtime.SetService<IVibration>(o.AddComponent<GamePadVibration>());
    }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0 || _broken || Time == null) return;
        try
        {
            if (!GamePad.GetState(PlayerIndex.One).IsConnected) return;
            if (GamePad.SetVibration(PlayerIndex.One, 1f, 1f)) _stopAt = Time.UnscaledTime + milliseconds / 1000.0;
        }
        catch (Exception e)
        {
            // A platform without game-pad support: stay silent from now on.
            _broken = true;
            Log.Warning("Vibration: game pads unavailable (" + e.Message + ")");
        }
    }

    protected override void Update()
    {
        if (_stopAt < 0 || Time.UnscaledTime < _stopAt) return;
        _stopAt = -1;
        try { GamePad.SetVibration(PlayerIndex.One, 0f, 0f); } catch { _broken = true; }
    }
}
