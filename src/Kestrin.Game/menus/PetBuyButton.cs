using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The buy button of one pet, with its authored price in gold or cristal. Owned, it reads "Owned"; a purchase applies
/// the pets' immediate effects (pet 7 doubles the jewel totals, pet 8 halves the sword price shown, pet 9 raises the
/// boss tickets to 10) and saves.
/// </summary>
public class PetBuyButton : Component
{
    public int petId;
    public ulong price;

    /// <summary>True: the price is in gold; false: in cristal.</summary>
    public bool isCoin = true;

    public Button button;

    /// <summary>The button's pictures: to buy, unaffordable, and owned (a flat plate that does not look tappable); unset keeps the picture.</summary>
    public Sprite livePicture, greyPicture, ownedPicture;

    protected override void OnEnable() => UpdateStatusCanBuy();

    private void ShowPicture(Sprite picture)
    {
        if (picture == null) return;
        var image = (button ?? GetComponent<Button>())?.targetGraphic as Image ?? GetComponent<Image>();
        if (image != null) image.sprite = picture;
    }

    /// <summary>The owned look, or interactable exactly when affordable (evaluated when shown and after purchases).</summary>
    public void UpdateStatusCanBuy()
    {
        if (CheckIsEquipped()) return;
        var save = SaveManager.PlayerData;
        var b = button ?? GetComponent<Button>();
        if (save == null || b == null) return;
        b.interactable = isCoin ? save.realMoney >= price : save.cristal >= (long)price;
        ShowPicture(b.interactable ? livePicture : greyPicture);
    }

    /// <summary>True when the pet is owned; then the caption reads "petEquipped" in the middle and the price hides.</summary>
    public bool CheckIsEquipped()
    {
        var save = SaveManager.PlayerData;
        if (save == null || !WeaponUpgradeButton.OwnsPet(save, petId)) return false;
        if (transform.ChildCount > 0)
        {
            var caption = transform.GetChild(0);
            var text = caption.gameObject.GetComponent<Text>();
            PowerTexts.SetTerm(text, "petEquipped");
            caption.LocalPosition = Vector3.Zero;
        }
        if (transform.ChildCount > 1) transform.GetChild(1).LocalScale = Vector3.Zero;
        var b = button ?? GetComponent<Button>();
        if (b != null)
        {
            b.interactable = true;
            b.pressScale = false;
        }
        ShowPicture(ownedPicture);
        return true;
    }

    public void Purchase()
    {
        var save = SaveManager.PlayerData;
        if (save == null || save.pets == null || petId < 0 || petId >= save.pets.Length || save.pets[petId]) return;
        if (isCoin)
        {
            if (save.realMoney < price) return;
            save.realMoney = save.realMoney - price;
            save.pets[petId] = true;
            if (petId == 8) Runtime.Scenes.Find("UpButton")?.GetComponent<WeaponUpgradeButton>()?.CustomStart();
        }
        else
        {
            if (price > int.MaxValue || save.cristal < (int)price) return;
            save.cristal = save.cristal - (int)price;
            save.pets[petId] = true;
            if (petId == 7)
            {
                JewelManager.effectInstance.SetMultiplier(2);
                JewelManager.instance?.CalcEffect();
            }
            if (petId == 9) save.bossEntranceMax = 10;
        }
        CheckIsEquipped();
        SaveManager.SaveData();
        // The other buttons' affordability changed with the price paid.
        var shop = gameObject.GetComponentInParent<PopupObjectParent>()?.gameObject ?? transform.Parent?.gameObject;
        if (shop != null)
            foreach (var other in shop.GetComponentsInChildren<PetBuyButton>()) if (other != this) other.UpdateStatusCanBuy();
    }
}
