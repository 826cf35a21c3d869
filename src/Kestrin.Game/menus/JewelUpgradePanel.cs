using System.Numerics;
using System.Text.Json.Nodes;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>The upgrade panel: the jewel's effects now and at the next level, the powder price, and the upgrade button.</summary>
public class JewelUpgradePanel : Component
{
    /// <summary>Texts 0 … 2 the current values, 3 … 5 the next level's; 2 and 5 the penalty.</summary>
    public Text[] effectText = new Text[6];

    /// <summary>The upgrade button; its child 1 shows the price.</summary>
    public Button upgradeButton;
    public Text jewelLevelText;
    public Image jewelImage;
    /// <summary>
    /// Set by Init only below the maximum level; at the maximum it keeps its previous value, so
    /// read it together with _belowMax.
    /// </summary>
    public double price;
    public int jewelLevel;
    public JsonObject jewelObject;
    /// <summary>The picture of a jewel by its number, if a builder hands one; otherwise "Rune/n" from the resources.</summary>
    public Func<int, Sprite> runePicture;
    public JewelInformationPopup informationPopup;

    /// <summary>
    /// Keeps Update from re-enabling the button that Init disabled at the maximum level.
    /// </summary>
    private bool _belowMax;

    public void Init()
    {
        var save = SaveManager.PlayerData;
        if (save == null || jewelObject == null) return;
        jewelLevel = JewelManager.GetInt(jewelObject, "level");
        if (jewelLevelText != null) jewelLevelText.text = "Lv." + jewelLevel;
        JewelInvenItem.DrawPicture(jewelImage, null, Array.Empty<Sprite>(), runePicture, jewelObject);
        var priceText = upgradeButton != null && upgradeButton.transform.ChildCount > 1 ? upgradeButton.transform.GetChild(1).gameObject.GetComponent<Text>() : null;
        _belowMax = jewelLevel < save.jewelMaxLevel;
        if (!_belowMax)
        {
            if (priceText != null) priceText.text = "MAX";
            if (upgradeButton != null) upgradeButton.interactable = false;
            JewelDisplay.Fill(jewelObject, jewelLevel, effectText, 0, false);
            // No next level exists here, so slots 3 to 5 repeat the current values.
            JewelDisplay.Fill(jewelObject, jewelLevel, effectText, 3, false);
            return;
        }
        price = JewelManager.GetUpgradePrice(jewelObject);
        if (priceText != null) priceText.text = ((ulong)price).ToString();
        if (upgradeButton != null) upgradeButton.interactable = price <= save.jewelPowder;
        JewelDisplay.Fill(jewelObject, jewelLevel, effectText, 0, false);
        JewelDisplay.Fill(jewelObject, jewelLevel + 1, effectText, 3, false);
    }

    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null || !_belowMax || upgradeButton == null) return;
        bool can = price <= save.jewelPowder;
        if (upgradeButton.interactable != can) upgradeButton.interactable = can;
    }

    /// <summary>The upgrade button: pays the powder, raises the level, and refreshes every screen that shows the jewel.</summary>
    public void Upgrade()
    {
        var save = SaveManager.PlayerData;
        if (save == null || jewelObject == null) return;
        // Read before UpgradeJewel, because a jewel going from 9 to a maximum of 10 would no
        // longer count as below it afterwards.
        bool wasBelowMax = JewelManager.GetInt(jewelObject, "level") < save.jewelMaxLevel;
        bool done = JewelManager.instance != null && JewelManager.instance.UpgradeJewel(jewelObject);
        if (!wasBelowMax || !done) return;
        JewelManager.instance.CalcEffect();
        JewelManager.instance.SortJewels();
        Init();
        if (informationPopup != null) { informationPopup.Fill(); informationPopup.Init(); }
        JewelInvenPopup.instance?.Reopen();
        JewelPopupScript.instance?.Init();
        SaveManager.SaveData();
    }

    /// <summary>
    /// Scaling to zero hides the panel without deactivating its object.
    /// </summary>
    public void HidePopup() => transform.LocalScale = Vector3.Zero;
}
