using System.Globalization;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// One mail of the mailbox list: title, text, end date and attachment, with a take button (or "More" for a notice or
/// an event, which opens its page). Rows are reused while the player scrolls, so each draw sets every part anew.
/// </summary>
public class MailContentScript : ListItemParentScript
{
    /// <summary>The take button's label term of a reward mail.</summary>
    public const string TakeTerm = "MailTake";

    /// <summary>The message term when a take got no grant (the server refused it or could not be reached).</summary>
    public const string TakeFailedTerm = "mailTakeFailed";

    /// <summary>The draw result panels under "PopupCanvas": one hero, and eleven.</summary>
    public const string DrawPanelName = "UpgradeDirectingPanel", DrawPanel10Name = "UpgradeDirectingPanel10";

    private static readonly string[] NoticeMarks = { "[공지]", "[Notice]", "[이벤트]", "[Event]" };

    public Text title, content, duration;

    /// <summary>The take button's label.</summary>
    public Text buttonText;

    public string mailId, attachmentId;

    /// <summary>The picture of the attachment kind.</summary>
    public Image attachmentImage;

    /// <summary>How much the attachment holds, under its picture (empty for a notice).</summary>
    public Text attachmentAmount;

    /// <summary>True when the mail is a notice or an event.</summary>
    public bool isNotice;

    /// <summary>The take button.</summary>
    public Button button;

    /// <summary>The draw result panels, looked up when used.</summary>
    public GameObject directingPanel, directingPanel10;

    /// <summary>The mailbox this row belongs to (its attachment pictures).</summary>
    public MailBoxPopup box;

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var mails = MailBoxPopup.mails;
        if (mails == null || _myId < 0 || _myId >= mails.GetLength(0)) return;
        SetText(title, mails[_myId, 0]);
        FitTitle();
        SetText(content, mails[_myId, 1]);
        SetText(duration, mails[_myId, 3]);
        attachmentId = mails[_myId, 2] ?? "";
        mailId = mails[_myId, 4] ?? "";

        // A reused row starts from the reward-mail state; only a marker in the title makes it a notice.
        KeepSceneLabel();
        isNotice = false;
        string label = null;
        foreach (var mark in NoticeMarks)
            if ((mails[_myId, 0] ?? "").Contains(mark, StringComparison.Ordinal)) { isNotice = true; label = "More"; break; }
        bool taking = !isNotice && MailBoxPopup.takingMailId != null && MailBoxPopup.takingMailId == mailId;
        if (taking) label = "takingMail";
        ShowLabel(label);
        if (button != null) button.interactable = !taking;

        Sprite picture = null;
        int slash = attachmentId.IndexOf('/');
        if (slash >= 0 && box != null) picture = box.ImageOf(attachmentId.Substring(0, slash));
        if (attachmentImage != null)
        {
            attachmentImage.sprite = picture ?? box?.noticeImage;
            attachmentImage.enabled = attachmentImage.sprite != null;
        }
        if (attachmentAmount != null) attachmentAmount.text = isNotice ? "" : AmountLabel(attachmentId);
    }

    // The label the scene gave the take button, which a reward mail keeps; only notices and a take under way change it.
    private bool _labelKept;
    private string _sceneTerm, _sceneText;

    private void KeepSceneLabel()
    {
        if (_labelKept || buttonText == null) return;
        _labelKept = true;
        _sceneTerm = buttonText.GetComponent<Localize>()?.Term;
        _sceneText = buttonText.text;
    }

    private void ShowLabel(string term)
    {
        if (buttonText == null) return;
        var localize = buttonText.GetComponent<Localize>();
        if (term == null) term = _sceneTerm;
        if (term != null && localize != null) localize.SetTerm(term);
        else
        {
            if (localize != null) localize.Term = null;
            buttonText.text = _sceneText ?? "";
        }
    }

    /// <summary>The amount a reward mail's attachment shows: "×100", gold with its unit, "×11" for the eleven-draw.</summary>
    public static string AmountLabel(string attachment)
    {
        int slash = attachment?.IndexOf('/') ?? -1;
        if (slash < 0) return "";
        string kind = attachment.Substring(0, slash), amount = attachment.Substring(slash + 1);
        if (kind == "hero") return amount == "10" ? "×11" : amount == "1" ? "×1" : "";
        if (!ulong.TryParse(amount, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return "";
        return kind == "money" ? Frame.ToStringWithUnit.GetValueWithUnit(n) : "×" + amount;
    }

    /// <summary>The message terms that tell what a taken mail gave, by attachment kind.</summary>
    public const string TakenGoldTerm = "MailTakenGold", TakenCrystalTerm = "MailTakenCrystal", TakenTicketTerm = "MailTakenTickets";

    private static void SayTaken(string term, string amount) =>
        PopupManager.instance?.Popup(objectIndex.messagePopup, new[] { term, amount }, true);

    /// <summary>The title's size in the scene; a long title is shrunk to fit its one line, down to <see cref="SmallestTitleSize"/>.</summary>
    public int titleSize;

    public const int SmallestTitleSize = 24;

    private void FitTitle()
    {
        if (title == null) return;
        if (titleSize == 0) titleSize = title.fontSize;
        title.fontSize = titleSize;
        float room = title.rectTransform.sizeDelta.X;
        while (title.fontSize > SmallestTitleSize && title.preferredWidth > room) title.fontSize--;
    }

    private static void SetText(Text t, string value)
    {
        if (t != null) t.text = value ?? "";
    }

    /// <summary>The take button: claims a reward mail, or opens a notice's page.</summary>
    public void TakeMyMail()
    {
        if (MailBoxPopup.isTaking) return;
        MailBoxPopup.isTaking = true;
        if (!isNotice)
        {
            var online = OnlineManager.instance;
            if (online == null) { MailBoxPopup.isTaking = false; return; }
            MailBoxPopup.takingMailId = mailId;
            if (button != null) button.interactable = false;
            buttonText?.GetComponent<Localize>()?.SetTerm("takingMail");
            bool granted = false;
            var sequence = online.TakeMyMail(mailId, attachmentId, (kind, amount) => { granted = true; GetAttachmentItem(kind, amount); });
            // An unknown kind was refused before any request (the client said so and reloaded the list).
            if (sequence == null) return;
            // Refused or failed: nothing was granted, the mail is still the server's; the list is read again.
            online.WatchForNoAnswer(sequence, () => granted, () =>
            {
                online.ShowMessageTerm(TakeFailedTerm);
                ReloadBox();
            });
            return;
        }
        if (Runtime.Platform.platform == RuntimePlatform.IPhonePlayer)
        {
            MailBoxPopup.isTaking = false;
            return;
        }
        PopupManager.instance?.Popup(objectIndex.webviewPopup, new[] { attachmentId }, true);
    }

    private void ReloadBox()
    {
        // Only an open mailbox is read again; a closed one reads its list when it next opens.
        var open = Runtime.Scenes.Find(MailBoxPopup.ObjectName)?.GetComponent<MailBoxPopup>();
        if (open != null && PopupManager.instance != null && PopupManager.instance.IsOpen(objectIndex.mailPopup)) open.ReloadList();
        else
        {
            MailBoxPopup.isTaking = false;
            MailBoxPopup.takingMailId = null;
        }
    }

    /// <summary>The server released the mail: the list is read again and the attachment is granted.</summary>
    public void GetAttachmentItem(string identifier, string leftString)
    {
        ReloadBox();
        var data = SaveManager.PlayerData;
        if (data == null) return;
        switch (identifier)
        {
            case "money":
                if (ulong.TryParse(leftString, NumberStyles.None, CultureInfo.InvariantCulture, out var gold))
                {
                    data.realMoney = data.realMoney + (double)gold;
                    SayTaken(TakenGoldTerm, Frame.ToStringWithUnit.GetValueWithUnit(gold));
                }
                else NotGranted(identifier, leftString);
                break;
            case "cristal":
                if (int.TryParse(leftString, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var crystals))
                {
                    data.cristal = data.cristal + crystals;
                    SayTaken(TakenCrystalTerm, leftString);
                }
                else NotGranted(identifier, leftString);
                break;
            case "boss":
                if (int.TryParse(leftString, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tickets))
                {
                    data.bossEntranceSecond = data.bossEntranceSecond + tickets;
                    SayTaken(TakenTicketTerm, leftString);
                }
                else NotGranted(identifier, leftString);
                break;
            case "hero":
                if (leftString == "1") GachaByMail();
                else if (leftString == "10") MultiGachaByMail();
                break;
        }
        SaveManager.SaveData();
    }

    private void NotGranted(string kind, string amount) => Runtime.Log.LogWarning($"Mail attachment {kind}/{amount} has no readable amount; nothing granted.");

    private int DrawKind()
    {
        int kinds = Math.Max(1, (int)SaveManager.PlayerData.subHeroesCount);
        return Runtime.Random.Range(0, kinds);
    }

    /// <summary>One sub-hero draw.</summary>
    public void GachaByMail()
    {
        directingPanel = FindPanel(DrawPanelName);
        EffectSoundManager.instance?.PlaySoundUpgrade();
        int k = DrawKind();
        AddHero(k);
        SubHeroSystem.instance?.CalcBuffs();
        SaveManager.SaveData();
        if (directingPanel == null) return;
        directingPanel.SetActive(true);
        directingPanel.transform.SetAsLastSibling();
        ShowHero(directingPanel.transform, k);
        directingPanel.GetComponent<SubHeroDrawPanel>()?.Show(new List<int> { k });
    }

    /// <summary>The eleven-draw.</summary>
    public void MultiGachaByMail()
    {
        directingPanel10 = FindPanel(DrawPanel10Name);
        EffectSoundManager.instance?.PlaySoundUpgrade();
        var drawn = new int[11];
        for (int n = 0; n < 11; n++)
        {
            drawn[n] = DrawKind();
            AddHero(drawn[n]);
        }
        SubHeroSystem.instance?.CalcBuffs();
        SaveManager.SaveData();
        if (directingPanel10 == null) return;
        directingPanel10.SetActive(true);
        directingPanel10.transform.SetAsLastSibling();
        for (int n = 0; n < 11 && n < directingPanel10.transform.ChildCount; n++) ShowHero(directingPanel10.transform.GetChild(n), drawn[n]);
        directingPanel10.GetComponent<SubHeroDrawPanel>()?.Show(new List<int>(drawn));
    }

    private static void AddHero(int k)
    {
        var heros = SaveManager.PlayerData.heros;
        if (heros != null && k < heros.Length) heros[k] = heros[k] + 1;
    }

    private void ShowHero(Transform slot, int k)
    {
        if (slot.ChildCount < 2) return;
        var picture = slot.GetChild(0).gameObject.GetComponent<Image>();
        if (picture != null) picture.sprite = Runtime.Resources.Load<Sprite>("SubHeroes/" + k.ToString(CultureInfo.InvariantCulture));
        var name = slot.GetChild(1).gameObject.GetComponent<Text>();
        if (name != null) name.text = Runtime.Localization.GetTranslation("SubHeroName" + k.ToString(CultureInfo.InvariantCulture));
    }

    private GameObject FindPanel(string name)
    {
        var canvas = Runtime.Scenes.Find("PopupCanvas");
        var child = canvas?.transform.Find(name);
        return child?.gameObject;
    }
}
