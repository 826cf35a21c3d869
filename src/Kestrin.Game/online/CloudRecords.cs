using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>Whether a downloaded backup holds other progress than the record on this device.</summary>
public static class CloudRecords
{
    /// <summary>
    /// True when the two records differ in anything but the account and the backup's own bookkeeping (the account
    /// fields, the daily upload flag, the restore flag), which a login or an upload changes on its own.
    /// </summary>
    public static bool Differ(MainSave local, MainSave cloud)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(cloud);
        var (id, pw, update, rollBack) = (cloud.onlineId, cloud.onlinePw, cloud.isSaveUpdate, cloud.rollBack);
        try
        {
            cloud.onlineId = local.onlineId;
            cloud.onlinePw = local.onlinePw;
            cloud.isSaveUpdate = local.isSaveUpdate;
            cloud.rollBack = local.rollBack;
            return !string.Equals(ClassPackager.ClassToStringOrNull(local), ClassPackager.ClassToStringOrNull(cloud), StringComparison.Ordinal);
        }
        finally
        {
            cloud.onlineId = id;
            cloud.onlinePw = pw;
            cloud.isSaveUpdate = update;
            cloud.rollBack = rollBack;
        }
    }
}
