using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>An item of the sword inventory: 0 is the current sword, n ≥ 1 is sword n − 1, locked until the sword level reaches n.</summary>
public class InventoryContentPanel : CosmeticItem
{
    public Image swordImage;

    /// <summary>The name, with a localisation component.</summary>
    public Text swordNameText;

    /// <summary>The named swords' pictures run 0 … 500; the open-ended range keeps the last one.</summary>
    public const int LastPicture = 500;

    // Paths and terms made once: the list redraws items while scrolling.
    private static readonly string[] Pictures = Build(LastPicture + 1, i => "Swords/" + i);
    private static readonly string[] Names = Build(LastPicture + 1, i => "SwordName" + i);

    private static MainSave Save => SaveManager.PlayerData;

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var d = Save;
        if (d == null) return;
        int n = _myId;
        var name = swordNameText?.gameObject.GetComponent<Localize>();
        if (n == 0)
        {
            SetPicture(d.swordLevel > LastPicture + 1 ? LastPicture : d.swordLevel - 1, Color.White);
            name?.SetTerm("currentSword");
        }
        else if (d.swordLevel < n)
        {
            SetPicture(n - 1, Color.Black);
            name?.SetTerm("???2");
        }
        else
        {
            SetPicture(n - 1, Color.White);
            if (n <= LastPicture) name?.SetTerm(Names[n]);
            else
            {
                // Past the named swords the entry is the open-ended range's first level.
                swordNameText.gameObject.GetComponent<LocalizationParamsManager>()?.SetParameterValue("level", (n - LastPicture).ToString(), false);
                name?.SetTerm("SwordNameT");
            }
        }
        if (n == d.swordSkin + 1) Select();
        else Unselect();
    }

    public override void ButtonClicked()
    {
        var d = Save;
        if (d == null || d.swordLevel < myId) return;
        screen?.SetOutline(transform.LocalPosition, myId - 1);
        d.swordSkin = myId - 1;
        SaveManager.SaveData();
        Runtime.Scenes.Find("Player")?.GetComponent<PlayerParents>()?.SetWeapon();
        if (Face != null) Face.color = CosmeticListPopup.SelectedFace;
    }

    private void SetPicture(int picture, Color tint)
    {
        if (swordImage == null) return;
        swordImage.sprite = Runtime.Resources.Load<Sprite>(Pictures[Math.Clamp(picture, 0, LastPicture)]);
        swordImage.color = tint;
    }

    private static string[] Build(int count, Func<int, string> make)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = make(i);
        return a;
    }
}
