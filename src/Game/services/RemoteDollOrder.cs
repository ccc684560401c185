using DollMakeover;

namespace QorvexSDK;

/// <summary>The lobby's doll order as the remote configuration sets it.</summary>
public static class RemoteDollOrder
{
    /// <summary>The doll asset index behind a carousel position (remapped while "enable_indo_config" is on).</summary>
    public static int GetDollID(int dollIndex)
    {
        if (QX_Data.GetBoolData(QX_Config.FIREBASE_ENABLE_INDO_CONFIG)
            && dollIndex >= 0 && dollIndex < Configs.INDO_DOLL_ORDER.Length)
            return Configs.INDO_DOLL_ORDER[dollIndex];
        return dollIndex;
    }
}
