using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// The coupon code entry: asks the coupon server whether a typed code is valid and grants what it answers, gold
/// ("m" and an amount) or crystals ("c" and an amount). The three forms grow from scale 0 when shown.
/// </summary>
public sealed class couponSystem : Component
{
    /// <summary>What follows the coupon server's base address.</summary>
    public const string CheckPath = "checkCouponNumber?couponString=";

    private const float FormSeconds = 0.5f;

    /// <summary>The coupon check address (the coupon server's base followed by <see cref="CheckPath"/>); from the settings when unset.</summary>
    public string serverAddress;

    /// <summary>The code entry form.</summary>
    public GameObject cristalCodeForm;

    /// <summary>The text field of the form.</summary>
    public GameObject inputField;

    /// <summary>The form shown for an accepted code.</summary>
    public GameObject validCouponForm;

    /// <summary>The form shown for a refused code.</summary>
    public GameObject invalidCouponForm;

    /// <summary>The line of the valid form that names the reward.</summary>
    public Text couponFormGetCristal;

    private string CheckAddress()
    {
        if (!string.IsNullOrEmpty(serverAddress)) return serverAddress;
        var settings = OnlineManager.instance?.settings;
        return settings == null || string.IsNullOrWhiteSpace(settings.CouponServerAddress) ? "" : OnlineSettings.NormalizeBase(settings.CouponServerAddress) + CheckPath;
    }

    /// <summary>Shows the code entry form (bound to the coupon button).</summary>
    public void OpenCodeInput(PointerEventData ev) => Grow(cristalCodeForm, Vector3.One);

    /// <summary>Checks the typed code and closes the form (bound to its confirm button).</summary>
    public void AdmitCouponInput(PointerEventData ev)
    {
        IsCouponValid(inputField?.GetComponent<InputField>()?.text ?? "");
        Grow(cristalCodeForm, Vector3.Zero);
    }

    /// <summary>Closes the code entry form without checking (its cancel button).</summary>
    public void CancelCodeInput(PointerEventData ev) => Grow(cristalCodeForm, Vector3.Zero);

    /// <summary>Closes the valid and the invalid form (their OK buttons).</summary>
    public void CloseResultForms(PointerEventData ev)
    {
        Grow(validCouponForm, Vector3.Zero);
        Grow(invalidCouponForm, Vector3.Zero);
    }

    /// <summary>Puts every form away at once (the screen that holds them closed).</summary>
    public void HideForms()
    {
        foreach (var form in new[] { cristalCodeForm, validCouponForm, invalidCouponForm })
        {
            if (form == null) continue;
            form.transform.KillTweens();
            form.transform.LocalScale = Vector3.Zero;
        }
    }

    private static void Grow(GameObject form, Vector3 scale)
    {
        if (form == null) return;
        // A form grows over whatever popup opened it.
        if (scale != Vector3.Zero) form.transform.SetAsLastSibling();
        form.transform.ScaleTo(scale, FormSeconds, Ease.OutQuart);
    }

    /// <summary>Asks the coupon server about one code and grants its reward; the sequence is returned (null without a game server client).</summary>
    public Coroutine IsCouponValid(string coupon)
    {
        var online = OnlineManager.instance;
        if (online == null || !IsAlive(online))
        {
            Runtime.Log.LogWarning("Coupon check needs the game server client; none is running.");
            return null;
        }
        return StartCoroutine(CheckSequence(online, coupon ?? ""));
    }

    private IEnumerator CheckSequence(OnlineManager online, string coupon)
    {
        var www = online.RequestAddress(CheckAddress() + OnlineManager.E(coupon));
        yield return www;
        var reply = www.text;
        // A failed request has no reward kind to read, and the code may still be good: the player is told to retry.
        if (www.error != null || reply.Length == 0)
        {
            ShowRequestFailed(online);
            yield break;
        }
        if (reply == "false")
        {
            Grow(invalidCouponForm, Vector3.One);
            yield break;
        }
        Grow(validCouponForm, Vector3.One);
        var data = SaveManager.PlayerData;
        var amountText = reply.Substring(1);
        switch (reply[0])
        {
            case 'm':
                if (!ulong.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var gold)) yield break;
                SetRewardLine(amountText, GoldRewardTerm, " gold");
                if (data != null) data.realMoney = data.realMoney + (double)gold;
                SaveManager.SaveData();
                break;
            case 'c':
                if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var crystals)) yield break;
                SetRewardLine(amountText, CrystalRewardTerm, " crystals");
                if (data != null) data.cristal = data.cristal + crystals;
                break;
        }
        SaveManager.SaveData();
    }

    /// <summary>The message term shown when the coupon server could not be asked.</summary>
    public const string RequestFailedTerm = "couponCheckFailed";

    private static void ShowRequestFailed(OnlineManager online)
    {
        var popups = Kestrin.Game.Menus.PopupManager.instance;
        if (popups != null && IsAlive(popups)) popups.Popup(Kestrin.Game.Menus.objectIndex.messagePopup, new[] { RequestFailedTerm }, true);
        else online.Runtime.Log.LogWarning("Message: " + RequestFailedTerm);
    }

    /// <summary>The reward lines, in the player's language, with the amount as the parameter "amount".</summary>
    public const string GoldRewardTerm = "CouponRewardGold", CrystalRewardTerm = "CouponRewardCrystal";

    private void SetRewardLine(string amount, string term, string unit)
    {
        if (couponFormGetCristal == null) return;
        var line = Runtime.Localization.HasTerm(term) ? Runtime.Localization.GetTranslation(term) : null;
        couponFormGetCristal.text = line != null ? line.Replace("{[amount]}", amount, StringComparison.Ordinal) : amount + unit;
    }
}
