using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>One jewel of the equip chooser: picture, rank outline, level, effects, and a cover when already in this preset.</summary>
public class JewelEquipPanel : ListItemParentScript
{
    public Image image;
    public Sprite[] rankImages = Array.Empty<Sprite>();
    public Text[] effectText = new Text[3];
    public Text levelText;
    public Image rankOutLine;
    public GameObject equippedPanel;
    public string myRank;
    public bool isEquipped;

    /// <summary>The chooser this item belongs to.</summary>
    public JewelEquipPopup chooser;

    /// <summary>The picture of a jewel by its number, if a builder hands one; otherwise "Rune/n" from the resources.</summary>
    public Func<int, Sprite> runePicture;

    public override void SetId(int _myId)
    {
        var save = SaveManager.PlayerData;
        var jewel = save?.jewels != null && _myId < save.jewels.Count ? save.jewels[_myId] : null;
        JewelInvenItem.DrawPicture(image, rankOutLine, rankImages, runePicture, jewel);
        int level = JewelManager.GetInt(jewel, "level");
        JewelDisplay.Fill(jewel, level, effectText, 0, true);
        if (levelText != null) levelText.text = jewel == null ? "" : "Lv " + level;
        int rank = JewelRecordCheck.Rank(jewel);
        myRank = rank.ToString();
        var key = JewelManager.presetKeys[Math.Clamp(save == null ? 0 : (int)save.targetPreset, 0, 2)];
        isEquipped = jewel == null || JewelManager.GetInt(jewel, key, -1) != -1;
        equippedPanel?.SetActive(jewel != null && isEquipped);
        base.SetId(_myId);
    }

    /// <summary>A tap: puts this jewel into the slot being filled, unless it is already in this preset.</summary>
    public void OnClick()
    {
        if (isEquipped) return;
        chooser?.EquipJewel(myId);
    }
}
