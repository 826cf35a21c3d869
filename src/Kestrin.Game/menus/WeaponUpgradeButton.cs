using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The sword upgrade button ("UpButton"): shows the level, the sword's name and the next level's price, and buys one
/// level per tap with gold. Past the named swords the levels go on as "T. Lv" and unlock backgrounds.
/// </summary>
public class WeaponUpgradeButton : Component
{
    /// <summary>Level of the last named sword; the open-ended range counts from here.</summary>
    public const int NamedSwordTop = 500;

    /// <summary>Gold price of the next level.</summary>
    public double upgradeCost;

    public Text damageLevel;
    public Text damageCost;

    /// <summary>The sword name; carries the localisation component.</summary>
    public Text upgradeName;

    /// <summary>The button's sword picture: the sword the player holds now; unset keeps the picture it has.</summary>
    public Image swordIcon;

    public Sprite activeImage;
    public Sprite trUpImage;
    public Sprite inActiveImage;

    /// <summary>The button's picture that shows the three looks (the image on this object when not set).</summary>
    public Image buttonImage;

    /// <summary>Largest and smallest font size of the sword name: a long name shrinks to stay on one line.</summary>
    public int nameFontSize = 40, nameSmallestFontSize = 22;

    /// <summary>Names of the upgrade show's level and sword-name texts, which a purchase fills in.</summary>
    public const string ShowLevelName = "UpgradeShowLevel", ShowSwordName = "UpgradeShowSwordName";

    private static readonly ulong[] FixedPrices = { 300_000_000, 500_000_000, 800_000_000, 1_200_000_000, 1_600_000_000, 2_200_000_000 };

    protected override void Awake()
    {
        buttonImage ??= GetComponent<Image>();
        ExecutionOrderManager.Bind(StartOrders.Init, this, CustomStart);
    }

    /// <summary>Start work once the save is loaded; the pet shop calls it again after buying pet 8.</summary>
    public void CustomStart()
    {
        UpdateStatus();
        UpdateLook();
    }

    protected override void Update() => UpdateLook();

    private static MainSave Save => SaveManager.PlayerData;

    private static bool InNamedRange(MainSave save) => save.swordLevel < save.axeCount - 1;

    /// <summary>Refreshes the level, name and price captions and <see cref="upgradeCost"/>.</summary>
    public void UpdateStatus()
    {
        var save = Save;
        if (save == null) return;
        int level = save.swordLevel;
        var names = upgradeName?.GetComponent<Localize>();
        if (InNamedRange(save))
        {
            if (damageLevel != null) damageLevel.text = "Lv " + level;
            names?.SetTerm("SwordName" + level);
        }
        else
        {
            int beyond = level - NamedSwordTop;
            if (damageLevel != null) damageLevel.text = "T. Lv " + beyond;
            upgradeName?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("level", beyond.ToString(), false);
            names?.SetTerm("SwordNameT");
        }
        FitOneLine(upgradeName, nameFontSize, nameSmallestFontSize);
        if (swordIcon != null) swordIcon.sprite = Runtime.Resources.Load<Sprite>("Swords/" + Math.Clamp(InNamedRange(save) ? level - 1 : NamedSwordTop, 0, NamedSwordTop));
        var cost = CalcCost();
        if (damageCost != null) damageCost.text = ToStringWithUnit.GetValueWithUnit(cost);
    }

    /// <summary>Shrinks a text from its largest size until it fits its box on one line.</summary>
    public static void FitOneLine(Text text, int largest, int smallest)
    {
        if (text == null) return;
        text.wrap = false;
        text.fontSize = largest;
        float room = text.rectTransform.sizeDelta.X;
        while (text.fontSize > smallest && text.preferredWidth > room) text.fontSize--;
    }

    // The show names what was just bought: the new level and the sword's name, as the button reads them.
    private void FillShow()
    {
        var show = CameraManager.instance?.upgradeDirectionCanvas?.transform;
        if (show == null) return;
        var level = show.Find(ShowLevelName)?.gameObject.GetComponent<Text>();
        if (level != null && damageLevel != null) level.text = damageLevel.text;
        var name = show.Find(ShowSwordName)?.gameObject.GetComponent<Text>();
        if (name == null || upgradeName == null) return;
        name.text = upgradeName.text;
        FitOneLine(name, 72, 36);
    }

    /// <summary>
    /// A tap during the upgrade show that lands on this button buys the next level at once, and the show goes on
    /// naming it, so quick taps buy one level each without a tap to dismiss the show in between. True if it bought.
    /// </summary>
    public bool TapDuringShow(System.Numerics.Vector2 screenPoint)
    {
        var rect = RectTransform.Of(gameObject);
        var save = Save;
        if (rect == null || save == null || !rect.Contains(screenPoint)) return false;
        int before = save.swordLevel;
        ButtonClicked();
        return save.swordLevel != before;
    }

    /// <summary>Price of the next level at the current sword level; also kept in <see cref="upgradeCost"/>.</summary>
    public double CalcCost()
    {
        var save = Save;
        upgradeCost = save == null ? 0 : PriceOfLevel(save.swordLevel, OwnsPet(save, 8));
        return upgradeCost;
    }

    /// <summary>The price of buying level n + 1 at level n; pet 8 halves it from level 245 on.</summary>
    public static double PriceOfLevel(int n, bool hasPet8)
    {
        if (n < 0) n = 0;
        double price;
        if (n <= 244)
        {
            ulong u = (ulong)n;
            ulong b = u * (u + 1) * (2 * u + 1) / 6 + u * (u + 1) / 2;
            if (n < 100) return b;
            float log = (float)(Math.Log(n) / Math.Log(1.05));
            ulong f = (ulong)((log - 93.3) * 100.0);
            return (double)b * f / 100.0;
        }
        if (n <= 250) price = FixedPrices[n - 245];
        else
        {
            float l = (n - 250) / 250f;
            float m = MathF.Pow(100f, l - 1f) * MathF.Log10(9f * l + 1f);
            price = GetCost2(m);
        }
        return hasPet8 ? price * 0.5 : price;
    }

    /// <summary>floor(multiplier × 1.8e13), the multiplier widened to double first.</summary>
    public static double GetCost2(float multiplier) => Math.Floor((double)multiplier * 1.8e13);

    /// <summary>The button: buys one level if the gold suffices.</summary>
    public void ButtonClicked()
    {
        var save = Save;
        if (save == null || save.realMoney < upgradeCost) return;
        bool named = InNamedRange(save);
        save.swordLevel = save.swordLevel + 1;
        save.realMoney = save.realMoney - upgradeCost;

        var player = Runtime.Scenes.Find("Player")?.GetComponent<SpriteRenderer>();
        if (player != null) player.sprite = Runtime.Resources.Load<Sprite>("Swords/" + (named ? save.swordLevel - 1 : NamedSwordTop));

        UpdateStatus();
        FillShow();
        EffectSoundManager.instance?.PlaySoundUpgrade();
        CameraManager.instance?.UpgradeDirection();

        if (!named) UnlockBackgrounds(save);
        // A bought level must survive a crash right after the tap; the writer folds a burst of taps into one write.
        SaveManager.SaveData();
    }

    // Background k comes with sword level 400 + 100·k; only taps in the open-ended range announce it.
    private void UnlockBackgrounds(MainSave save)
    {
        var unlocked = save.backgroundUnlock;
        if (unlocked == null) return;
        for (int k = 1; save.swordLevel >= 400 + 100 * k && k < save.backgroundCount; k++)
        {
            if (k >= unlocked.Length) break;
            if (!unlocked[k]) PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { "UnlockBackground", "BackgroundName" + k }, true);
            unlocked[k] = true;
        }
    }

    private void UpdateLook()
    {
        var save = Save;
        if (save == null || buttonImage == null) return;
        var look = save.realMoney >= upgradeCost ? (InNamedRange(save) ? activeImage : trUpImage) : inActiveImage;
        if (look != null && buttonImage.sprite != look) buttonImage.sprite = look;
    }

    internal static bool OwnsPet(MainSave save, int pet) => save.pets != null && pet < save.pets.Length && save.pets[pet];
}
