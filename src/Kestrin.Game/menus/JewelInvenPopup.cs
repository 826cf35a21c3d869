using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The jewel inventory: every jewel in inventory order, the count out of 100, and the extract mode in which taps
/// select jewels and the button grinds all selected ones at once.
/// </summary>
public class JewelInvenPopup : PopupObjectParent
{
    public static JewelInvenPopup instance;

    /// <summary>True while taps select jewels for extraction.</summary>
    public static bool isExtracting;

    /// <summary>List positions of the jewels selected for extraction.</summary>
    public static List<int> extractingList = new();

    public ListItemManagerScript scrollObject;
    public Text invenCountText, targetPowderText;

    /// <summary>The extract button's caption ("Extract", or "OK" in extract mode).</summary>
    public Text extractingButtonText;

    /// <summary>The information panel a tap outside extract mode opens.</summary>
    public JewelInformationPopup informationPopup;

    private bool _open, _reported;

    protected override void Awake()
    {
        instance = this;
        isExtracting = false;
        extractingList.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowPopup() => PopupEscapeStack.Open(objectIndex.jewelInvenPopup);

    public void HidePopup() => PopupEscapeStack.Close(objectIndex.jewelInvenPopup);

    public override void PopupStart()
    {
        base.PopupStart();
        _open = true;
        AttackSystem.canGetMouseInput = false;
        if (!_reported) { _reported = true; JewelRecordCheck.Report(SaveManager.PlayerData, Runtime.Log, "Jewel inventory"); }
        Refresh();
    }

    // The opening steps, also run after every change while the inventory is shown.
    private void Refresh()
    {
        var jewels = SaveManager.PlayerData?.jewels;
        if (!isExtracting) JewelManager.instance?.SortJewels();
        int count = jewels?.Count ?? 0;
        scrollObject?.Init(count, true);
        PowerTexts.Show(targetPowderText, false);
        PowerTexts.Show(invenCountText, true);
        if (invenCountText != null) invenCountText.text = count + " / " + JewelManager.MaxJewels;
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        _open = false;
        AttackSystem.canGetMouseInput = true;
        scrollObject?.ClearContents();
        SetNotExtracting();
        informationPopup?.HidePopup();
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels != null)
            foreach (var jewel in jewels)
                if (jewel != null) jewel["new"] = 0;
    }

    /// <summary>The extract button: enters extract mode, or grinds the selected jewels and leaves it.</summary>
    public void ExtractingButton()
    {
        if (!isExtracting) { SetExtracting(); return; }
        var save = SaveManager.PlayerData;
        if (save?.jewels != null && extractingList.Count > 0)
        {
            extractingList.Sort();
            // From the highest position down, so the positions still to come stay valid.
            for (int i = extractingList.Count - 1; i >= 0; i--)
            {
                int index = extractingList[i];
                if (index < 0 || index >= save.jewels.Count || JewelManager.IsEquipped(save.jewels[index])) continue;
                save.jewelPowder = save.jewelPowder + JewelManager.GetGrindPowder(save.jewels[index]);
                JewelManager.instance?.RemoveJewelWithoutSorting(index);
            }
            SetNotExtracting();
            SaveManager.SaveData();
            return;
        }
        SetNotExtracting();
    }

    public void SetExtracting()
    {
        isExtracting = true;
        PowerTexts.SetTerm(extractingButtonText, "OK");
        extractingList.Clear();
        scrollObject?.Refresh();
    }

    public void SetNotExtracting()
    {
        isExtracting = false;
        PowerTexts.SetTerm(extractingButtonText, "Extract");
        extractingList.Clear();
        if (_open) Refresh();
    }

    /// <summary>Shows the powder the selected jewels would give.</summary>
    public void CalcTargetPowder()
    {
        var jewels = SaveManager.PlayerData?.jewels;
        ulong sum = 0;
        if (jewels != null)
            foreach (int index in extractingList)
                if (index >= 0 && index < jewels.Count) sum += JewelManager.GetGrindPowder(jewels[index]);
        PowerTexts.Show(invenCountText, false);
        PowerTexts.Show(targetPowderText, true);
        if (targetPowderText != null) targetPowderText.text = sum.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the information panel with a jewel of the inventory.</summary>
    public void ShowInformation(int id) => informationPopup?.Show(id);

    /// <summary>Redraws the list after a change made elsewhere (an upgrade, an extraction from the panel).</summary>
    public void Reopen()
    {
        if (_open) Refresh();
    }
}
