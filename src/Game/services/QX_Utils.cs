namespace QorvexSDK;

/// <summary>Kinds of SDK log lines: warnings, plain information, and the three error kinds.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

public static class QX_Utils
{
    public const string LOG_PREFIX = "====> Qorvex SDK: ";

    public static void Log(string message, LogType type)
    {
        var log = Runtime.Current?.Log ?? Runtime.FallbackLog;
        var line = LOG_PREFIX + message;
        switch (type)
        {
            case LogType.Warning: log.Warning(line); break;
            case LogType.Log: log.Info(line); break;
            default: log.Error(line); break;
        }
    }

    /// <summary>True exactly when the text, lower-cased, is "true". A missing text is a content error: logged, false.</summary>
    public static bool StringToBool(string input)
    {
        if (input == null)
        {
            Log("StringToBool called with no text", LogType.Error);
            return false;
        }
        return input.ToLowerInvariant() == "true";
    }

    public static bool IntToBool(int input) => input == 1;

    /// <summary>Tells an ad request's caller the result; a failing caller is logged, never thrown into the ad code.</summary>
    internal static void Answer(Action<bool> callBack, bool result, string what)
    {
        if (callBack == null) return;
        try { callBack(result); }
        catch (Exception e) { (Runtime.Current?.Log ?? Runtime.FallbackLog).Exception(e, what); }
    }

    /// <summary>The service of type T of the current game world: the one set on it, else <paramref name="create"/>'s, set once.</summary>
    internal static T Service<T>(Func<Runtime, T> create) where T : class
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        var s = rt.GetService<T>();
        if (s != null) return s;
        s = create(rt);
        rt.SetService<T>(s);
        return s;
    }

    public static int BoolToInt(bool input) => input ? 1 : 0;
}
