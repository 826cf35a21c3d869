using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Ads;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The sub-hero panel: a grid of every sub-hero with its level, and the draws that raise them (10 cristal for one,
/// 100 for eleven, a free draw per video out of 3 a day, and the draws a mail brings), each shown on a result panel.
/// </summary>
public class SubHeroPanel : PopupObjectParent
{
    public const int SingleCost = 10, MultiCost = 100, MultiDraws = 11;
    public const float ColumnPitch = 324, RowPitch = 330;

    public static SubHeroPanel instance;

    /// <summary>The template of one grid button.</summary>
    public Prefab subHeroContent;

    /// <summary>The parent of the grid buttons (a scroll view's content); its height follows the rows.</summary>
    public RectTransform gridContent;

    /// <summary>The top indicators, brought in front of the panel while it is open.</summary>
    public Canvas aboveIndicator;

    private float _planeBeforeOpen = 10;

    /// <summary>Result of one draw: child 0 an image, child 1 a text.</summary>
    public GameObject directingPanel;

    /// <summary>Result of eleven draws: eleven children, each with child 0 an image and child 1 a text.</summary>
    public GameObject directingPanel10;

    /// <summary>The free-draw button; its child 2 is the counter.</summary>
    public GameObject freeGachaButton;

    /// <summary>The free-draw button's icon once pet 0 is owned.</summary>
    public Sprite removeRewardPet;

    /// <summary>Sub-hero portraits by index, if a builder hands them; otherwise "SubHeroes/k" from the resources.</summary>
    public Func<int, Sprite> portrait;

    private Sprite Portrait(int hero) => portrait?.Invoke(hero) ?? Runtime.Resources.Load<Sprite>(SubHeroContentButton.PortraitPath + hero);

    private readonly List<GameObject> _buttons = new();

    /// <summary>The drawn sub-heroes of the last draw, in draw order.</summary>
    public readonly List<int> lastDraws = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open() => PopupEscapeStack.Open(objectIndex.subheroPopup);

    public void Close() => PopupEscapeStack.Close(objectIndex.subheroPopup);

    public override void PopupStart()
    {
        CustomStart();
        if (aboveIndicator != null)
        {
            _planeBeforeOpen = aboveIndicator.planeDistance;
            aboveIndicator.planeDistance = 10;
        }
        AttackSystem.canGetMouseInput = false;
        var save = SaveManager.PlayerData;
        if (save != null && WeaponUpgradeButton.OwnsPet(save, 0))
        {
            var icon = Runtime.Scenes.Find("FreeGachaVideoImage")?.GetComponent<Image>();
            if (icon != null && removeRewardPet != null)
            {
                icon.sprite = removeRewardPet;
                icon.rectTransform.sizeDelta = new Vector2(150, 150);
            }
        }
        RefreshFreeGacha();
    }

    public override void PopupDestoryed()
    {
        // The counters go back where they were before (in front of the popups on the main screen), so the screens
        // opened after this one show them as those opened before it do.
        if (aboveIndicator != null) aboveIndicator.planeDistance = _planeBeforeOpen;
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>Builds the grid anew: three columns, 330 per row.</summary>
    public void CustomStart()
    {
        foreach (var b in _buttons) Destroy(b);
        _buttons.Clear();
        var save = SaveManager.PlayerData;
        if (save == null || subHeroContent == null) return;
        int n = Math.Min(save.subHeroesCount, save.heros?.Length ?? 0);
        int rows = (n + 2) / 3;
        var parent = gridContent != null ? gridContent.transform : transform;
        // Whatever holds the buttons is as high as its rows; a scroll view's content goes back to its top, the panel itself to the origin.
        var holder = gridContent ?? RectTransform.Of(gameObject);
        if (holder != null)
        {
            holder.sizeDelta = new Vector2(holder.sizeDelta.X, rows * RowPitch);
            var viewport = holder.transform.Parent != null ? RectTransform.Of(holder.transform.Parent.gameObject) : null;
            holder.anchoredPosition = gridContent != null && viewport != null
                ? new Vector2(holder.anchoredPosition.X, viewport.rect.yMax)
                : Vector2.Zero;
        }
        for (int i = 0; i < n; i++)
        {
            var button = Runtime.Instantiate(subHeroContent, parent);
            button.transform.LocalPosition = new Vector3(ColumnPitch * (i % 3) - ColumnPitch, -RowPitch * (i / 3) - 170, 0);
            button.GetComponent<SubHeroContentButton>()?.SetModel(i);
            _buttons.Add(button);
        }
    }

    /// <summary>The grid buttons of this opening.</summary>
    public IReadOnlyList<GameObject> Buttons => _buttons;

    public void RefreshFreeGacha()
    {
        var save = SaveManager.PlayerData;
        if (save == null || freeGachaButton == null) return;
        var image = freeGachaButton.GetComponent<Image>();
        if (image != null) image.color = save.freeGacha <= 0 ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
        if (freeGachaButton.transform.ChildCount > 2)
        {
            var counter = freeGachaButton.transform.GetChild(2).gameObject.GetComponent<Text>();
            if (counter != null) counter.text = save.freeGacha + "/3";
        }
    }

    /// <summary>One draw for 10 cristal.</summary>
    public void Gacha()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (save.cristal < SingleCost) { CrystalPriceButton.SayNotEnough(); return; }
        EffectSoundManager.instance?.PlaySoundUpgrade();
        lastDraws.Clear();
        Draw(save);
        SubHeroSystem.instance?.CalcBuffs();
        save.cristal = save.cristal - SingleCost;
        SaveManager.SaveData();
        ShowOne();
    }

    /// <summary>Eleven draws for 100 cristal.</summary>
    public void MultiGacha()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (save.cristal < MultiCost) { CrystalPriceButton.SayNotEnough(); return; }
        save.cristal = save.cristal - MultiCost;
        if (aboveIndicator != null) aboveIndicator.planeDistance = 200;
        DrawEleven(save);
    }

    /// <summary>A free draw: after a watched video, if any is left today.</summary>
    public void FreeGacha()
    {
        var save = SaveManager.PlayerData;
        if (save == null || save.freeGacha <= 0) return;
        RewardedAdManager.instance?.ShowRewardVideo(RewardFreeGacha);
    }

    /// <summary>The free draw's video was watched to the end.</summary>
    public void RewardFreeGacha()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        EffectSoundManager.instance?.PlaySoundUpgrade();
        lastDraws.Clear();
        Draw(save);
        SubHeroSystem.instance?.CalcBuffs();
        save.freeGacha = (short)(save.freeGacha - 1);
        RefreshFreeGacha();
        SaveManager.SaveData();
        ShowOne();
    }

    /// <summary>A single draw a mail paid for.</summary>
    public void GachaByMail()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        EffectSoundManager.instance?.PlaySoundUpgrade();
        lastDraws.Clear();
        Draw(save);
        SubHeroSystem.instance?.CalcBuffs();
        SaveManager.SaveData();
        ShowOne();
    }

    /// <summary>Eleven draws a mail paid for.</summary>
    public void MultiGachaByMail()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        DrawEleven(save);
    }

    private void DrawEleven(MainSave save)
    {
        EffectSoundManager.instance?.PlaySoundUpgrade();
        lastDraws.Clear();
        for (int k = 0; k < MultiDraws; k++) Draw(save);
        SubHeroSystem.instance?.CalcBuffs();
        SaveManager.SaveData();
        if (directingPanel10 == null) return;
        for (int k = 0; k < MultiDraws && k < directingPanel10.transform.ChildCount; k++)
            ShowResult(directingPanel10.transform.GetChild(k).gameObject, lastDraws[k]);
        ShowInFront(directingPanel10);
        RefreshGrid();
    }

    // Uniform over every sub-hero: no rarities, no guarantees.
    private void Draw(MainSave save)
    {
        int n = Math.Min(save.subHeroesCount, save.heros?.Length ?? 0);
        if (n <= 0) return;
        int i = Runtime.Random.Range(0, n);
        save.heros[i] = save.heros[i] + 1;
        lastDraws.Add(i);
    }

    private void ShowOne()
    {
        if (directingPanel == null || lastDraws.Count == 0) return;
        ShowResult(directingPanel, lastDraws[0]);
        ShowInFront(directingPanel);
        RefreshGrid();
    }

    // A result lies over the whole screen, the counters too; they come back in front when it is dismissed.
    private void ShowInFront(GameObject result)
    {
        // The shared result also hides the slots an earlier, shorter draw left unused.
        var shared = result.GetComponent<SubHeroDrawPanel>();
        if (shared != null) shared.Show(lastDraws);
        result.transform.SetAsLastSibling();
        result.SetActive(true);
        _shownResult = result;
        if (aboveIndicator != null) aboveIndicator.planeDistance = 200;
    }

    private GameObject _shownResult;

    protected override void Update()
    {
        if (_shownResult == null || _shownResult.activeSelf) return;
        _shownResult = null;
        if (aboveIndicator != null && PopupManager.instance != null && PopupManager.instance.isPopupObjectsAreOpened.Length > (int)objectIndex.subheroPopup
            && PopupManager.instance.isPopupObjectsAreOpened[(int)objectIndex.subheroPopup])
            aboveIndicator.planeDistance = 10;
    }

    private void ShowResult(GameObject panel, int hero)
    {
        if (panel.transform.ChildCount < 2) return;
        var image = panel.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (image != null) image.sprite = Portrait(hero);
        var text = panel.transform.GetChild(1).gameObject.GetComponent<Text>();
        if (text != null) text.text = Runtime.Localization.GetTranslation("SubHeroName" + hero) ?? "SubHeroName" + hero;
    }

    private void RefreshGrid()
    {
        foreach (var b in _buttons) b.GetComponent<SubHeroContentButton>()?.Refresh();
    }
}
