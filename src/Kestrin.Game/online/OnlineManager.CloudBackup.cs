using System.Collections;
using Kestrin.Engine.Timing;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>The online client's cloud backup: upload, download and restoring a backup into the game.</summary>
public sealed partial class OnlineManager
{
    // ---------- cloud backup ----------

    /// <summary>Uploads the whole save record as the account's backup.</summary>
    public Coroutine SaveCloudBackup(string identifier, Action callbackFunc, Action errCallback)
    {
        var packed = Data == null ? null : ClassPackager.ClassToStringOrNull(Data);
        if (packed == null)
        {
            Runtime.Log.LogError("Cloud backup: the save record could not be packed.");
            errCallback?.Invoke();
            return null;
        }
        return SetCloudBackup(EncodeBase64(packed), callbackFunc, errCallback);
    }

    /// <summary>Uploads a ready backup text.</summary>
    public Coroutine SetCloudBackup(string saveString, Action callbackFunc, Action errCallbackFunc)
    {
        return Run(UploadSequence(saveString, callbackFunc, errCallbackFunc));
    }

    private IEnumerator UploadSequence(string saveString, Action callbackFunc, Action errCallback)
    {
        var www = Request("uploadSavePostSecure", true, "id=" + E(OnlineId) + "&data=" + E(saveString), AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "1") callbackFunc?.Invoke();
        else errCallback?.Invoke();
    }

    /// <summary>Downloads the backup; without a callback it restores it into the save record.</summary>
    public Coroutine LoadCloudBackup(string identifier, Action<string, string> callbackFuncOrNull, Action errCallback)
    {
        var callback = callbackFuncOrNull ?? ((key, data) => RestoreOrFail(key, data, errCallback));
        return Run(DownloadSequence(identifier, callback, errCallback));
    }

    /// <summary>Downloads the backup text.</summary>
    public Coroutine GetCloudBackup(string identifier, Action<string, string> callbackFunc, Action errCallbackFunc)
    {
        return Run(DownloadSequence(identifier, callbackFunc, errCallbackFunc));
    }

    private IEnumerator DownloadSequence(string identifier, Action<string, string> callbackFunc, Action errCallback)
    {
        var www = Request("getSave?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        var reply = www.text;
        if (reply == "-1" || reply.Length == 0)
        {
            errCallback?.Invoke();
            yield break;
        }
        _backupUploadedAt = www.lastModified;
        callbackFunc?.Invoke(identifier, reply);
    }

    /// <summary>
    /// Restores a downloaded backup: when it differs from the record on this device the player chooses which to
    /// keep, and the other is kept as a file beside the save; the kept cloud record is saved and the scene restarts.
    /// </summary>
    public void LoadCloudBackupCallBack(string identifier, string data) => RestoreOrFail(identifier, data, null);

    /// <summary>Backups downloaded whole so far (restored, or put to the player's choice).</summary>
    public int backupsReceived { get; private set; }

    // When the server says the last downloaded backup was uploaded.
    private DateTimeOffset? _backupUploadedAt;

    private void RestoreOrFail(string identifier, string data, Action errCallback)
    {
        MainSave restored = null;
        try
        {
            restored = ClassPackager.GetClassFromStringOrNull<MainSave>(DecodeBase64(data));
        }
        catch (Exception e) when (e is FormatException or ClassPackagerException or ArgumentException)
        {
            Runtime.Log.LogError($"Cloud backup unreadable: {e.Message}");
        }
        // A backup that does not read back must not replace the player's record.
        if (restored == null)
        {
            errCallback?.Invoke();
            return;
        }
        backupsReceived++;
        var local = SaveManager.PlayerData;
        restored.Init();
        if (local == null || !CloudRecords.Differ(local, restored))
        {
            Restore(restored);
            return;
        }
        var uploaded = _backupUploadedAt;
        var choice = CloudChoicePopup.InScene();
        if (choice == null)
        {
            // Nobody to ask: the cloud record is what a login restores, and this device's progress stays on the disk.
            SaveManager.KeepBeside(local, "local");
            Restore(restored);
            return;
        }
        choice.Ask(local, SaveManager.LastSavedAt, restored, uploaded, keepCloud =>
        {
            if (!IsAlive(this)) return;
            if (keepCloud)
            {
                SaveManager.KeepBeside(local, "local");
                Restore(restored);
            }
            else
            {
                SaveManager.KeepBeside(restored, "cloud");
                ShowMessage("CloudKeptLocal");
            }
        });
    }

    private void Restore(MainSave restored)
    {
        SaveManager.PlayerData = restored;
        restored.rollBack = false;
        SaveManager.SaveData();
        var popups = PopupManager.instance;
        if (popups != null && IsAlive(popups)) popups.HidePopupAll();
        ShowMessage("LoadCloudSuccess", "restartScene");
    }
}
