using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The story screen: runs feed the story experience, and each level needs seven times the one before. Level-ups are
/// applied when this screen opens (several at once if earned); each level adds 2 % damage and opens one comic chapter.
/// </summary>
public class StoryPopup : PopupObjectParent
{
    /// <summary>The experience bar, scaled along x.</summary>
    public GameObject expBar;

    /// <summary>The level caption (parameter "level").</summary>
    public Text egoLevelText;

    /// <summary>"experience / requirement", or "MAX".</summary>
    public Text expBarText;

    /// <summary>The chapter entries: child k − 1 is chapter k, its label is child 0.</summary>
    public GameObject content;

    /// <summary>The damage bonus caption (parameter "multi").</summary>
    public Text multishotText;

    /// <summary>The scroll view of the chapter entries; back at its top at each opening.</summary>
    public ScrollRect chapterScroll;

    private System.Numerics.Vector2? _restPosition;

    private static readonly Color LockedColour = new(0, 0, 0, 1), OpenColour = new(0.3f, 0.3f, 0.3f, 1);

    private static MainSave Save => SaveManager.PlayerData;

    public void Popup() => PopupManager.instance?.Popup(objectIndex.storyPopup, null, true);

    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.storyPopup, true);

    /// <summary>Experience needed for the next level: 7^(level + 1).</summary>
    public double CalcEgoExpMax() => CalcEgoExpMax(Save?.egoLevel.Value ?? 0UL);

    /// <summary>7^(level + 1), by repeated multiplication in double precision.</summary>
    public static double CalcEgoExpMax(ulong level)
    {
        double need = 7;
        for (ulong i = 0; i < level; i++) need *= 7;
        return need;
    }

    /// <summary>Gains every level the experience pays for, up to the maximum; what is left over stays. Returns the levels gained.</summary>
    public static int ApplyLevelUps(MainSave d)
    {
        if (d == null) return 0;
        int gained = 0;
        // A damaged record (experience NaN or infinite) must not loop forever: the bound is the maximum level.
        while (d.egoLevel < d.egoMaxLevel && d.realEgoExp >= CalcEgoExpMax(d.egoLevel))
        {
            double need = CalcEgoExpMax(d.egoLevel);
            d.egoLevel = d.egoLevel + 1UL;
            d.realEgoExp = d.realEgoExp - need;
            gained++;
        }
        return gained;
    }

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        var d = Save;
        if (d == null) return;
        if (ApplyLevelUps(d) > 0) SaveManager.SaveData();
        Show(d);
    }

    public override void PopupDestoryed()
    {
        // The base close is not run: the screen only hands the field its input back.
        AttackSystem.canGetMouseInput = true;
    }

    /// <summary>Draws the level, the experience, the bonus and the chapter entries from the record.</summary>
    public void Show(MainSave d)
    {
        ulong level = d.egoLevel;
        double need = CalcEgoExpMax(level);
        double exp = d.realEgoExp;
        SetParameter(egoLevelText, "level", level.ToString());
        bool max = level >= d.egoMaxLevel;
        if (expBarText != null)
            expBarText.text = max ? "MAX" : ToStringWithUnit.GetValueWithUnit(exp) + " / " + ToStringWithUnit.GetValueWithUnit(need);
        SetParameter(multishotText, "multi", (2 * level).ToString());

        if (expBar != null)
        {
            // Both scaled down by the same power of ten so the requirement keeps four digits, then divided in single precision.
            double scale = 1;
            while (need / scale >= 10000) scale *= 10;
            float fill = max ? 1f : (float)(exp / scale) / (float)(need / scale);
            if (float.IsNaN(fill) || fill < 0) fill = 0;
            expBar.transform.LocalScale = new Vector3(Math.Min(fill, 1f), 1, 1);
        }

        if (content == null) return;
        content.transform.LocalPosition = Vector3.Zero;
        if (chapterScroll?.content != null)
        {
            // The first opening finds the entries at rest; later openings bring them back there.
            _restPosition ??= chapterScroll.content.anchoredPosition;
            chapterScroll.StopMovement();
            chapterScroll.content.anchoredPosition = _restPosition.Value;
        }
        for (int k = 1; k <= content.transform.ChildCount; k++)
        {
            var entry = content.transform.GetChild(k - 1);
            bool locked = level < (ulong)k;
            if (entry.ChildCount > 0)
            {
                var label = entry.GetChild(0).gameObject;
                label.GetComponent<Localize>()?.SetTerm(locked ? "???" : "Story" + k);
                label.GetComponent<LocalizationParamsManager>()?.SetParameterValue("level", k.ToString(), false);
            }
            var image = entry.gameObject.GetComponent<Image>();
            if (image != null) image.color = locked ? LockedColour : OpenColour;
        }
    }

    private static void SetParameter(Text text, string name, string value)
    {
        if (text == null) return;
        text.gameObject.GetComponent<LocalizationParamsManager>()?.SetParameterValue(name, value, false);
        text.gameObject.GetComponent<Localize>()?.OnLocalize();
    }
}
