using System.Text.Json.Nodes;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>One jewel of the inventory: picture, rank outline, level, the new or equipped marker and the extract check.</summary>
public class JewelInvenItem : ListItemParentScript
{
    public Image image;
    public Sprite[] rankImages = Array.Empty<Sprite>();
    public Text levelText;
    public Image rankOutLine;
    public GameObject equippedPanel, equipImage, newImage, extractingCheck;
    public string myRank;

    /// <summary>0 plain, 1 new, 2 equipped in any preset.</summary>
    public int isEquipped;

    public JewelInvenPopup inventory;

    /// <summary>The picture of a jewel by its number, if a builder hands one; otherwise "Rune/n" from the resources.</summary>
    public Func<int, Sprite> runePicture;

    public override void SetId(int _myId)
    {
        var jewels = SaveManager.PlayerData?.jewels;
        // A position past the end gives null, and the row is then drawn blank: transparent images,
        // empty level text, no marker.
        var jewel = jewels != null && _myId < jewels.Count ? jewels[_myId] : null;
        DrawPicture(image, rankOutLine, rankImages, runePicture, jewel);
        extractingCheck?.SetActive(JewelInvenPopup.isExtracting && JewelInvenPopup.extractingList.Contains(_myId));
        if (levelText != null) levelText.text = jewel == null ? "" : "Lv " + JewelManager.GetInt(jewel, "level");
        myRank = JewelRecordCheck.Rank(jewel).ToString();
        // Equipped wins over new: a record with "new" 1 and "equip1" 7 gives 2, so only the
        // equipped marker shows.
        isEquipped = jewel == null ? 0 : JewelManager.IsEquipped(jewel) ? 2 : JewelManager.GetInt(jewel, "new") == 1 ? 1 : 0;
        equippedPanel?.SetActive(isEquipped != 0);
        newImage?.SetActive(isEquipped == 1);
        equipImage?.SetActive(isEquipped == 2);
        base.SetId(_myId);
    }

    protected override void Update()
    {
        // Leaving extract mode clears the shared list without touching the rows, so each row drops
        // its own check here.
        if (!JewelInvenPopup.isExtracting && extractingCheck != null && extractingCheck.activeSelf) extractingCheck.SetActive(false);
    }

    /// <summary>A tap: in extract mode selects or unselects the jewel (equipped ones refused); otherwise opens its information.</summary>
    public void OnClick()
    {
        var jewels = SaveManager.PlayerData?.jewels;
        if (jewels == null || myId < 0 || myId >= jewels.Count || jewels[myId] == null) return;
        if (!JewelInvenPopup.isExtracting)
        {
            inventory?.ShowInformation(myId);
            return;
        }
        if (JewelManager.IsEquipped(jewels[myId]))
        {
            PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "cannotGrindEquip" }, true);
            return;
        }
        // Remove returns false when the position was not selected, so one tap adds it and the next
        // takes it out.
        if (!JewelInvenPopup.extractingList.Remove(myId)) JewelInvenPopup.extractingList.Add(myId);
        extractingCheck?.SetActive(JewelInvenPopup.extractingList.Contains(myId));
        inventory?.CalcTargetPowder();
    }

    /// <summary>The rune picture <paramref name="n"/>: from the function a builder handed, else "Rune/n" from the resources.</summary>
    internal static Sprite RuneSprite(Component owner, Func<int, Sprite> runePicture, int n) =>
        runePicture != null ? runePicture(n) : owner.Runtime.Resources.Load<Sprite>(RunePath + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Where the jewels' rune pictures are ("Rune/1" …).</summary>
    public const string RunePath = "Rune/";

    /// <summary>A jewel's picture and rank outline; what a damaged record cannot show stays transparent.</summary>
    internal static void DrawPicture(Image image, Image outline, Sprite[] rankImages, Func<int, Sprite> runePicture, JsonObject jewel)
    {
        bool picture = jewel != null && JewelRecordCheck.ValidPicture(jewel);
        if (image != null)
        {
            if (picture) image.sprite = RuneSprite(image, runePicture, JewelRecordCheck.Picture(jewel));
            image.color = picture ? Color.White : new Color(1, 1, 1, 0);
        }
        int rank = JewelRecordCheck.Rank(jewel);
        bool frame = jewel != null && rank >= 0 && rank < rankImages.Length;
        if (outline != null)
        {
            if (frame) outline.sprite = rankImages[rank];
            outline.color = frame ? Color.White : new Color(1, 1, 1, 0);
        }
    }
}
