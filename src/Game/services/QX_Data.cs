/*
 * Reads go through Find, which takes a variable's declaration from FirebaseManager, then query the
 * current world's preference store under the declared name, with the declared default as fallback.
 * An undeclared key or missing store gives false, 0 or null instead.
 */
using System.Globalization;

namespace QorvexSDK;

/// <summary>Typed readers of the remote variables: the cached value in the preference store, or the list's default.</summary>
public static class QX_Data
{
    static PreferenceStore Prefs => Runtime.Current?.Prefs;

    static RemoteConfigData Find(string key)
    {
        var data = FirebaseManager.Instance?.GetRemoteConfigData(key);
        if (data == null) QX_Utils.Log("Fetching Remote Config Data Key " + key + " not found!", LogType.Warning);
        return data;
    }

    public static bool GetBoolData(string key)
    {
        var d = Find(key);
        if (d == null || Prefs == null) return false;
        // Booleans are cached as integers and only 1 reads as true, so a default of "True" becomes
        // 1 and "yes" becomes 0.
        int def = QX_Utils.StringToBool(d.DefaultValue) ? 1 : 0;
        return Prefs.GetInt(d.VariableName, def) == 1;
    }

    public static int GetIntData(string key)
    {
        var d = Find(key);
        if (d == null || Prefs == null) return 0;
        // Parsed before the store is consulted, so a default like "2.5" logs an error on every
        // read, even when a cached value is returned.
        if (!int.TryParse(d.DefaultValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int def))
        {
            QX_Utils.Log("Remote Config default of " + key + " is not an integer: " + d.DefaultValue, LogType.Error);
            def = 0;
        }
        return Prefs.GetInt(d.VariableName, def);
    }

    public static string GetStringData(string key)
    {
        var d = Find(key);
        if (d == null || Prefs == null) return null;
        return Prefs.GetString(d.VariableName, d.DefaultValue);
    }

    /// <summary>Interstitials opened over the app's lifetime.</summary>
    public static int AFInterDisplayedTime
    {
        get => Prefs?.GetInt(QX_Config.AF_INTER_DISPLAYED_TIMES, 0) ?? 0;
        // Without a store the write is dropped silently.
        set => Prefs?.SetInt(QX_Config.AF_INTER_DISPLAYED_TIMES, value);
    }
}
