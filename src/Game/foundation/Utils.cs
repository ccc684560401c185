using System.Globalization;

namespace DollMakeover;

/// <summary>Small operations shared by the whole game.</summary>
public static class Utils
{
    public const int VIBRATE_MILLISECONDS = 100;

    /// <summary>Vibrates for 100 ms when the player allows it.</summary>
    public static void Vibrate()
    {
        var user = UserData.Instance;
        if (user == null || !user.IsVibrate) return;
        var v = Runtime.Current?.GetService<IVibration>() ?? NoVibration.Instance;
        v.Vibrate(VIBRATE_MILLISECONDS);
    }

    /// <summary>The local time of the game world: the host's <see cref="IClock"/>, or the system clock.</summary>
    public static DateTime Now => (Runtime.Current?.GetService<IClock>() ?? SystemClock.Instance).Now;

    /// <summary>The text to store in <see cref="UserData.TimeDailyReward"/> for a claim at <paramref name="time"/>.</summary>
    public static string ToTimeStamp(DateTime time) => time.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Whether a daily reward can be claimed now.</summary>
    public static bool CheckValidDailyBonus() => CheckValidDailyBonus(Now, UserData.TimeDailyReward, UserData.DailyRewardCount);

    /// <summary>
    /// The daily-bonus rule for a last claim stamped <paramref name="timeDailyReward"/>. A stamp that does not parse
    /// cannot be compared; it is logged and counts as claimable so the next claim writes a good one.
    /// </summary>
    public static bool CheckValidDailyBonus(DateTime now, string timeDailyReward, int dailyRewardCount)
    {
        DateTime last;
        if (string.IsNullOrEmpty(timeDailyReward)) last = now;
        else if (!DateTime.TryParse(timeDailyReward, CultureInfo.InvariantCulture, DateTimeStyles.None, out last))
        {
            (Runtime.Current?.Log ?? Runtime.FallbackLog).Error($"Daily reward time stamp \"{timeDailyReward}\" is not a date; the reward counts as available");
            return true;
        }
        if (last.Year < now.Year) return true;
        if (last.DayOfYear == now.DayOfYear && dailyRewardCount == 0) return true;
        return last.DayOfYear < now.DayOfYear;
    }

    /// <summary>The pointer is over at least one UI element.</summary>
    public static bool IsOverUI() => Runtime.Current?.UI.IsPointerOverUI() ?? false;

    /// <summary>Upper-cases a leading lower-case ASCII letter ("hair" → "Hair"); empty for no input.</summary>
    public static string FormatPath(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        char c = input[0];
        if (c < 'a' || c > 'z') return input;
        return (char)(c - 'a' + 'A') + input.Substring(1);
    }

    /// <summary>Drops the texture's contents and gives it the new size; the same texture comes back.</summary>
    public static RenderTexture ResizeRenderTexture(RenderTexture renderTexture, int width, int height)
    {
        if (renderTexture == null) return null;
        if (width <= 0 || height <= 0)
        {
            (Runtime.Current?.Log ?? Runtime.FallbackLog).Error($"ResizeRenderTexture: {width} x {height} is not a size; kept {renderTexture.Width} x {renderTexture.Height}");
            return renderTexture;
        }
        renderTexture.Release();
        renderTexture.Resize(width, height);
        renderTexture.Create();
        return renderTexture;
    }

    public static int BoolToInt(bool value) => value ? 1 : 0;

    public static bool IntToBool(int value) => value == 1;
}
