using System.Numerics;
using System.Text.Json.Nodes;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// One jewel of the inventory, shown over it by scaling: picture, effects, the extract button with its powder yield
/// (and a confirmation) and the way to the upgrade panel.
/// </summary>
public class JewelInformationPopup : Component
{
    /// <summary>Texts 0 and 1 the positive effects, 2 the penalty.</summary>
    public Text[] effectText = new Text[3];
    public JewelUpgradePanel upgradePanel;

    /// <summary>The extract button; its child 0 is a text with a "value" parameter (the yield).</summary>
    public Button extractButton;

    /// <summary>The confirmation: child 1 holds an image at child 1 and a text at child 2.</summary>
    public GameObject extractingPanel;
    public Image jewelImage, rankOutLine;
    public Text levelText;
    public Sprite[] rankImages = Array.Empty<Sprite>();
    /// <summary>The picture of a jewel by its number, if a builder hands one; otherwise "Rune/n" from the resources.</summary>
    public Func<int, Sprite> runePicture;

    /// <summary>The record shown.</summary>
    public JsonObject jewelObject;

    public JewelInvenPopup inventory;

    public bool IsShown => transform.LocalScale.X > 0;

    /// <summary>Fills the panel with the jewel at list position <paramref name="id"/> and shows it.</summary>
    public void Show(int id)
    {
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null || id < 0 || id >= jewels.Count || jewels[id] == null) return;
        jewelObject = jewels[id];
        Fill();
        Init();
        extractingPanel?.SetActive(false);
        gameObject.SetActive(true);
        transform.LocalScale = new Vector3(1, 1, 0);
    }

    // Picture, level and effects at the jewel's level, positives with "+".
    internal void Fill()
    {
        JewelInvenItem.DrawPicture(jewelImage, rankOutLine, rankImages, runePicture, jewelObject);
        int level = JewelManager.GetInt(jewelObject, "level");
        if (levelText != null) levelText.text = "Lv." + level;
        JewelDisplay.Fill(jewelObject, level, effectText, 0, true);
    }

    /// <summary>Shows the yield on the extract button.</summary>
    public void Init()
    {
        if (extractButton == null || extractButton.transform.ChildCount == 0) return;
        var caption = extractButton.transform.GetChild(0).gameObject.GetComponent<Text>();
        PowerTexts.SetParam(caption, "value", Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(JewelManager.GetGrindPowder(jewelObject)));
    }

    /// <summary>The extract button: asks for confirmation, or refuses an equipped jewel.</summary>
    public void Grinding()
    {
        if (jewelObject == null) return;
        if (JewelManager.IsEquipped(jewelObject))
        {
            PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "cannotGrindEquip" }, true);
            return;
        }
        if (extractingPanel == null) return;
        if (extractingPanel.transform.ChildCount > 1)
        {
            var box = extractingPanel.transform.GetChild(1);
            if (box.ChildCount > 2)
            {
                JewelInvenItem.DrawPicture(box.GetChild(1).gameObject.GetComponent<Image>(), null, rankImages, runePicture, jewelObject);
                var text = box.GetChild(2).gameObject.GetComponent<Text>();
                if (text != null) text.text = "Lv." + JewelManager.GetInt(jewelObject, "level");
            }
        }
        extractingPanel.SetActive(true);
    }

    /// <summary>The confirmation's OK: grinds the jewel, saves, and goes back to the refreshed inventory.</summary>
    public void CallExtracting()
    {
        var save = SaveManager.PlayerData;
        if (save != null && jewelObject != null && !JewelManager.IsEquipped(jewelObject) && save.jewels.Contains(jewelObject))
        {
            save.jewelPowder = save.jewelPowder + JewelManager.GetGrindPowder(jewelObject);
            JewelManager.instance?.RemoveJewel(jewelObject);
            JewelManager.instance?.SortJewels();
            SaveManager.SaveData();
        }
        (inventory ?? JewelInvenPopup.instance)?.Reopen();
        HidePopup();
    }

    public void CancelExtracting() => extractingPanel?.SetActive(false);

    /// <summary>Opens the upgrade panel for this jewel.</summary>
    public void Upgrade()
    {
        if (upgradePanel == null || jewelObject == null) return;
        upgradePanel.jewelObject = jewelObject;
        upgradePanel.informationPopup = this;
        upgradePanel.Init();
        upgradePanel.transform.LocalScale = new Vector3(1, 1, 0);
    }

    public void HidePopup()
    {
        extractingPanel?.SetActive(false);
        upgradePanel?.HidePopup();
        transform.LocalScale = Vector3.Zero;
    }
}
