using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// The buy button of one element: a press buys a level at once and, while held, again and again, faster each time
/// (0.3 s, then × 0.6 down to 0.05 s). Letting go or sliding off stops and saves.
/// </summary>
public class ElementButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float StartDuration = 0.3f;

    /// <summary>The element 0 … 4 this button buys.</summary>
    public int index;
    public Text myText;
    public double price;
    public float repeatDuration = StartDuration;
    public float repeatDurationMultiplier = 0.6f;
    public float repeatDurationMin = 0.05f;

    private Coroutine _repeat;

    /// <summary>Levels bought since the press began (the hold test reads it).</summary>
    public int BoughtThisPress { get; private set; }

    public bool IsHolding => _repeat != null && _repeat.IsRunning;

    /// <summary>Price of the next level: 100 × 1.2^level gold.</summary>
    public void CalcPrice()
    {
        var save = SaveManager.PlayerData;
        int level = save != null && index >= 0 && index < save.elementRank.Length ? save.elementRank[index] : 0;
        price = PriceOf(level);
        if (myText != null) myText.text = ToStringWithUnit.GetValueWithUnit(price);
    }

    public static double PriceOf(int level) => Math.Pow(1.2, level) * 100;

    /// <summary>Buys one level if the gold suffices, then refreshes the screen.</summary>
    public void Buy()
    {
        var save = SaveManager.PlayerData;
        if (save == null || index < 0 || index >= save.elementRank.Length) return;
        CalcPrice();
        if (price > save.realMoney) return;
        save.realMoney = save.realMoney - price;
        save.elementRank[index] = save.elementRank[index] + 1;
        BoughtThisPress++;
        PopupManager.instance?.Popup(objectIndex.elementPopup, null, true);
        CalcPrice();
    }

    public void OnPointerDown(PointerEventData e)
    {
        Stop(false);
        BoughtThisPress = 0;
        _repeat = StartCoroutine(Repeat());
    }

    public void OnPointerUp(PointerEventData e) => Stop(true);

    public void OnPointerExit(PointerEventData e) => Stop(true);

    // A screen closed under the finger ends the press too.
    protected override void OnDisable()
    {
        if (IsHolding) Stop(true);
    }

    private void Stop(bool save)
    {
        bool wasHolding = IsHolding;
        if (_repeat != null) { _repeat.Stop(); _repeat = null; }
        repeatDuration = StartDuration;
        if (save && wasHolding) SaveManager.SaveData();
    }

    private IEnumerator Repeat()
    {
        Buy();
        while (true)
        {
            yield return new WaitForSeconds(repeatDuration);
            repeatDuration = Math.Max(repeatDuration * repeatDurationMultiplier, repeatDurationMin);
            Buy();
        }
    }
}
