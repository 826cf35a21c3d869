using Kestrin.Engine.Objects;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The equip chooser: every jewel, free ones first, best level first; a tap puts it into the slot being filled.</summary>
public class JewelEquipPopup : PopupObjectParent
{
    public ListItemManagerScript scrollObject;

    /// <summary>The jewel screen's object.</summary>
    public GameObject jewelPopup;

    /// <summary>The slot being filled (0 … 5).</summary>
    public int targetIndex;

    public override void PopupStart()
    {
        base.PopupStart();
        SortEquipJewels();
        var jewels = SaveManager.PlayerData?.jewels;
        scrollObject?.Init(jewels?.Count ?? 0, true);
        targetIndex = myArgs != null && myArgs.Length > 0 && int.TryParse(myArgs[0], out int slot) ? Math.Clamp(slot, 0, JewelManager.SlotsPerPreset - 1) : 0;
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        scrollObject?.ClearContents();
    }

    /// <summary>Puts the jewel at list position <paramref name="targetJewelIndex"/> into the slot and closes.</summary>
    public void EquipJewel(int targetJewelIndex)
    {
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null || targetJewelIndex < 0 || targetJewelIndex >= jewels.Count || jewels[targetJewelIndex] == null) return;
        JewelManager.instance?.EquipJewel(targetIndex, jewels[targetJewelIndex]);
        (jewelPopup?.GetComponent<JewelPopupScript>() ?? JewelPopupScript.instance)?.Init();
        HidePopup();
    }

    /// <summary>The close button: back to the inventory order, then close.</summary>
    public void HidePopup()
    {
        JewelManager.instance?.SortJewels();
        PopupEscapeStack.Close(objectIndex.jewelEquipPopup);
    }

    /// <summary>Free in the current preset first, then level, then rank, all descending.</summary>
    public void SortEquipJewels()
    {
        var save = SaveManager.PlayerData;
        var jewels = save?.jewels;
        if (jewels == null || jewels.Count < 2) return;
        var key = JewelManager.presetKeys[Math.Clamp((int)save.targetPreset, 0, 2)];
        int n = jewels.Count;
        var free = new int[n];
        var level = new int[n];
        var rank = new int[n];
        for (int i = 0; i < n; i++)
        {
            free[i] = JewelManager.GetInt(jewels[i], key, -1) == -1 ? 1 : 0;
            level[i] = JewelManager.GetInt(jewels[i], "level");
            rank[i] = JewelManager.GetInt(jewels[i], "rank");
        }
        SortManager.QuickSort(jewels, new List<int[]> { free, level, rank }, true);
    }
}
