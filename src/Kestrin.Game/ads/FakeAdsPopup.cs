using System.Collections;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Ads;

/// <summary>
/// The game's own stand-in for a rewarded video: a nine-second countdown in real time. Waiting it out pays the
/// reward; leaving early cancels.
/// </summary>
public class FakeAdsPopup : PopupObjectParent
{
    public const int CountdownSeconds = 9;

    public static FakeAdsPopup instance;

    /// <summary>The countdown text, with the parameter "second".</summary>
    public Text exitText;

    /// <summary>The exit button's caption: it names what closing early loses.</summary>
    public Text exitCaption;

    /// <summary>Closing early over the money popup loses the run's whole gold; elsewhere the reward on offer.</summary>
    public const string LoseGoldTerm = "FakeAdsSkipLoseGold", LoseRewardTerm = "FakeAdsSkipLoseReward";

    private int _captionSize;

    /// <summary>The canvas of the top indicators, moved behind this popup while it is open.</summary>
    public Canvas aboveIndicator;

    /// <summary>The score display, hidden while this popup is open.</summary>
    public GameObject scoreCanvas;

    public Action complete;
    public Action fail;

    /// <summary>The countdown has run out.</summary>
    public bool isCompleted;

    /// <summary>The running countdown, or none.</summary>
    public Coroutine c;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the countdown popup of the current scene for a reward and a cancel function.</summary>
    public static void Offer(Action rewardFunction, Action cancelFunction)
    {
        var manager = PopupManager.instance;
        if (manager == null) return;
        manager.Popup(objectIndex.fakeAdsPopup, null, true);
        var popup = instance;
        if (popup == null) return;
        popup.complete = rewardFunction;
        popup.fail = cancelFunction;
    }

    public override void PopupStart()
    {
        scoreCanvas?.SetActive(false);
        if (aboveIndicator != null) aboveIndicator.planeDistance = 200f;
        base.PopupStart();
        ShowWhatIsLost();
        isCompleted = false;
        c?.Stop();
        c = StartCoroutine(Countdown());
    }

    private void ShowWhatIsLost()
    {
        if (exitCaption == null) return;
        if (_captionSize == 0) _captionSize = exitCaption.fontSize;
        bool overMoney = PopupManager.instance != null && PopupManager.instance.IsOpen(objectIndex.getMoneyPopup);
        exitCaption.GetComponent<Localize>()?.SetTerm(overMoney ? LoseGoldTerm : LoseRewardTerm);
        WeaponUpgradeButton.FitOneLine(exitCaption, _captionSize, 24);
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSecondsRealtime(1f);
        for (int i = 0; i < CountdownSeconds; i++)
        {
            SetSecond((CountdownSeconds - 1 - i).ToString());
            if (i < CountdownSeconds - 1) yield return new WaitForSecondsRealtime(1f);
        }
        isCompleted = true;
        c = null;
        PopupManager.instance.HidePopup(objectIndex.fakeAdsPopup, true);
        CallOnce(ref complete);
    }

    /// <summary>The exit button: closes; pays if the countdown has run out, cancels otherwise.</summary>
    public void ExitButton()
    {
        PopupManager.instance.HidePopup(objectIndex.fakeAdsPopup, true);
        if (c != null)
        {
            c.Stop();
            c = null;
        }
        if (isCompleted) CallOnce(ref complete);
        else CallOnce(ref fail);
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        SetSecond(CountdownSeconds.ToString());
        if (aboveIndicator != null) aboveIndicator.planeDistance = 10f;
    }

    private void SetSecond(string value) => exitText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("second", value, false);

    private static void CallOnce(ref Action action)
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
