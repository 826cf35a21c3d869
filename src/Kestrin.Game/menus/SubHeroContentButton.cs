using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// One sub-hero of the grid: its portrait "SubHeroes/k" (a silhouette until owned: the figure black on its badge) and its
/// level; a tap shows its information. The portrait is child 0 and the level text child 2 unless others are handed.
/// </summary>
public class SubHeroContentButton : Component
{
    public const string PortraitPath = "SubHeroes/", SilhouettePath = "SubHeroes/Silhouette/";

    public int id;
    public Image portraitImage;
    public Text levelText;

    /// <summary>Portraits by index, if a builder hands them; otherwise "SubHeroes/k" from the resources.</summary>
    public Func<int, Sprite> portrait;

    private int _shownLevel = -1;
    private Sprite _portrait, _silhouette;

    public void SetModel(int _id)
    {
        id = _id;
        portraitImage ??= Child<Image>(0);
        levelText ??= Child<Text>(2);
        _portrait = portrait?.Invoke(_id) ?? Runtime.Resources.Load<Sprite>(PortraitPath + _id);
        // Without a silhouette picture the portrait itself is tinted black.
        _silhouette = Runtime.Resources.Load<Sprite>(SilhouettePath + _id);
        if (portraitImage != null) portraitImage.sprite = _portrait;
        _shownLevel = -1;
        Refresh();
    }

    private T Child<T>(int index) where T : class =>
        transform.ChildCount > index ? transform.GetChild(index).gameObject.GetComponent<T>() : null;

    protected override void Update() => Refresh();

    /// <summary>Tint and level text; rewritten only when the level changed.</summary>
    public void Refresh()
    {
        var heros = SaveManager.PlayerData?.heros;
        int level = heros != null && id >= 0 && id < heros.Length ? heros[id] : 0;
        if (level == _shownLevel) return;
        _shownLevel = level;
        if (portraitImage != null)
        {
            bool shape = level <= 0 && _silhouette != null;
            portraitImage.sprite = shape ? _silhouette : _portrait;
            portraitImage.color = level > 0 || shape ? Color.White : Color.Black;
        }
        if (levelText != null) levelText.text = "Lv " + level;
    }

    /// <summary>Opens the information popup of this sub-hero.</summary>
    public void Click()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        var loc = Runtime.Localization;
        int level = save.heros != null && id < save.heros.Length ? save.heros[id] : 0;
        // SubHeroInformationPopupScript reads these by position and fills in nothing if there are
        // fewer than four.
        var args = new string[4];
        // A missing translation falls back to its key, as in "SubHeroName3 Lv.5".
        args[0] = (loc.GetTranslation("SubHeroName" + id) ?? "SubHeroName" + id) + " Lv." + level;
        args[1] = "SubHeroBuffText" + id;
        args[3] = "SubHeroes/" + id;
        var heroes = SubHeroSystem.instance;
        // Pet factors stack: owning 5, 11 and 13 gives 2 × 1.5 × 4 = 12.
        float multiplier = 1;
        if (WeaponUpgradeButton.OwnsPet(save, 5)) multiplier = 2;
        if (WeaponUpgradeButton.OwnsPet(save, 11)) multiplier *= 1.5f;
        if (WeaponUpgradeButton.OwnsPet(save, 13)) multiplier *= 4;
        heroes?.SetMultiplier(multiplier);
        args[2] = (heroes?.GetBuffValue(id) ?? 0UL).ToString();
        PopupEscapeStack.Open(objectIndex.subheroInformationPopup, args);
    }
}
