using System.Globalization;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// Asks which progress to keep when the cloud backup found at login differs from the record on this device: both
/// side by side (sword level, best score, gold, crystals, when saved), and a button for each. Closing it without a
/// choice keeps this device's record. The record not kept is kept as a file beside the save by the caller.
/// </summary>
public sealed class CloudChoicePopup : PopupObjectParent
{
    /// <summary>The values shown per row (sword level, best score, gold, crystals, saved), for this device and for the cloud.</summary>
    public Text[] localValues, cloudValues;

    private MainSave _local, _cloud;
    private DateTimeOffset? _localSaved, _cloudSaved;
    private Action<bool> _decided;

    /// <summary>The main scene's popup, or null where the popup manager holds none (a scene without menus).</summary>
    public static CloudChoicePopup InScene()
    {
        var popups = PopupManager.instance;
        int slot = (int)objectIndex.cloudChoicePopup;
        if (popups == null || !IsAlive(popups) || popups.popupObjects == null || slot >= popups.popupObjects.Length) return null;
        var popup = popups.popupObjects[slot];
        return popup != null && IsAlive(popup) ? popup.GetComponent<CloudChoicePopup>() : null;
    }

    /// <summary>Opens the question; <paramref name="keepCloud"/> gets the answer once (false when closed without one).</summary>
    public void Ask(MainSave local, DateTimeOffset? localSaved, MainSave cloud, DateTimeOffset? cloudSaved, Action<bool> keepCloud)
    {
        _local = local;
        _cloud = cloud;
        _localSaved = localSaved;
        _cloudSaved = cloudSaved;
        _decided = keepCloud;
        PopupManager.instance.Popup(objectIndex.cloudChoicePopup, null, true);
    }

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        Fill(localValues, _local, _localSaved);
        Fill(cloudValues, _cloud, _cloudSaved);
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        if (PopupManager.instance == null || PopupManager.instance.PopupActiveCount() == 0) AttackSystem.canGetMouseInput = true;
        // Closed with Escape: nothing on this device changes.
        Decide(false);
    }

    /// <summary>The "keep this device" button.</summary>
    public void KeepLocal() => Close(false);

    /// <summary>The "keep the cloud" button.</summary>
    public void KeepCloud() => Close(true);

    private void Close(bool keepCloud)
    {
        Decide(keepCloud);
        PopupManager.instance?.HidePopup(objectIndex.cloudChoicePopup, true);
    }

    private void Decide(bool keepCloud)
    {
        var decided = _decided;
        _decided = null;
        _local = _cloud = null;
        decided?.Invoke(keepCloud);
    }

    private void Fill(Text[] values, MainSave record, DateTimeOffset? saved)
    {
        if (values == null || record == null) return;
        Set(values, 0, "Lv " + record.swordLevel.Value.ToString(CultureInfo.InvariantCulture));
        Set(values, 1, ToStringWithUnit.GetValueWithUnit(record.realHighscore));
        Set(values, 2, ToStringWithUnit.GetValueWithUnit(record.realMoney));
        Set(values, 3, record.cristal.Value.ToString("N0", CultureInfo.InvariantCulture));
        Set(values, 4, SaveTime.Shown(saved, DateTimeOffset.Now));
    }

    private static void Set(Text[] values, int row, string value)
    {
        if (row < values.Length && values[row] != null) values[row].text = value;
    }
}
