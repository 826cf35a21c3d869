/*
 * Creates each popup's objects hidden or empty, then hands the texts, buttons and panels to the
 * popup's own component, which runs them afterwards. Build is the entry point and its order
 * matters: the settings popup comes first, because the daily reward popup's login button opens it
 * and the coupon forms are parented to it. Finished popups go into the context's PopupObjects
 * under their objectIndex, where other code can reach them. Widgets are placed by offsets from
 * their parent's centre, so a parent's size and its children's numbers have to change together.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the main scene's online screens: the settings popup with the sound switches and the account panel, the
/// coupon forms and the daily reward campaign (the menu's Online tab opens them).
/// </summary>
public static class OnlineScreensBuilder
{
    /// <summary>The pictures of the attachment kinds, in the order of <see cref="OnlineManager.attachmentsID"/>.</summary>
    public static readonly string[] AttachmentPictures = { "UI/Icon/Gold", "UI/Icon/Crystal", "UI/Icon/Hero", "UI/Icon/Ticket" };

    private static readonly Color Placeholder = Color.FromHex("#7A6E98");

    /// <summary>Builds the screens into the popup layer and their buttons into the lower menu layer.</summary>
    public static void Build(MainSceneContext context, Transform popupLayer, Transform downUi)
    {
        var ui = new MenuWidgets(context.Runtime);
        var popups = context.PopupObjects;
        // Built before the others because two later calls need it: the daily reward popup keeps it
        // for its login button, and the coupon forms take its transform as their parent.
        var settings = BuildSettingPopup(ui, popupLayer);
        // The slot is the enum member's numeric value, so PopupObjects must have room for each
        // objectIndex used here, and reordering that enum moves the popups.
        popups[(int)objectIndex.settingPopup] = settings.gameObject;
        popups[(int)objectIndex.dailyrewardPopup] = BuildDailyRewardPopup(ui, popupLayer, settings);
        popups[(int)objectIndex.cloudChoicePopup] = BuildCloudChoicePopup(ui, popupLayer);
        OnlineListScreensBuilder.Build(ui, context, popupLayer, downUi);
        // The coupon forms lie over the settings popup that opens them, and close with it.
        var coupons = BuildCouponForms(ui, popupLayer, settings.transform);
        settings.coupon = coupons;
        // The coupon button was built without a handler because couponSystem did not exist yet. It
        // is found by name, and the null checks mean that a renamed button simply gets no
        // listener: nothing throws and the tap does nothing.
        settings.transform.Find("CouponButton")?.gameObject.GetComponent<Button>()?.onClick.AddListener(() => coupons.OpenCodeInput(null));
        // The save record is loaded once the scene is built: the switches follow it in the scene's first frame.
        Kestrin.Game.Frame.ExecutionOrderManager.Bind(Kestrin.Game.Frame.StartOrders.Init, settings.ApplySavedSwitches);
    }

    // ---------- settings ----------

    private static SettingPopup BuildSettingPopup(MenuWidgets ui, Transform parent)
    {
        // At 900 by 1700, the edges lie 450 and 850 from the centre; the close button at (390,
        // 790) therefore sits 60 in from the top and right edges.
        var popup = ui.Popup("SettingPopup", parent, 900, 1700, "MenuSettings");
        var t = popup.transform;
        // The component is added before any button, since the buttons below bind directly to its
        // methods.
        var setting = popup.AddComponent<SettingPopup>();
        ui.CloseButton("SettingCloseButton", t, 390, 790, setting.HidePopup);

        ui.Term("MusicLabel", t, -230, 650, 340, 70, "MenuMusic", 46, Palette.Cream, TextAnchor.MiddleLeft);
        // On and off are two separate buttons, not one toggle. SettingPopup receives both objects
        // so that it can show which one applies. At x 90 and 270, each 150 wide, they leave a gap
        // of 30.
        setting.SoundOnObject = SwitchButton(ui, t, "MusicOnButton", 90, 650, "UI/Icon/Music", setting.CallBGMOn);
        setting.muteObject = SwitchButton(ui, t, "MusicOffButton", 270, 650, "UI/Online/MusicOff", setting.CallBGMOff);
        ui.Term("SoundLabel", t, -230, 485, 340, 70, "MenuSound", 46, Palette.Cream, TextAnchor.MiddleLeft);
        setting.sfxOn = SwitchButton(ui, t, "SoundOnButton", 90, 485, "UI/Icon/Sound", setting.CallSFXON);
        setting.sfxMute = SwitchButton(ui, t, "SoundOffButton", 270, 485, "UI/Online/SoundOff", setting.CallSFXOff);
        var flashingLabel = ui.Term("ReduceFlashingLabel", t, -120, 345, 560, 70, "SettingReduceFlashing", 40, Palette.Cream, TextAnchor.MiddleLeft);
        // The label box spans x -400 to 160 and the switch begins at 190, so a long translation
        // must shrink instead of growing. The size falls from 40 one step at a time and stops at
        // 26, even if the text is still wider than 560.
        PowerWidgets.FitOneLine(flashingLabel, 26);
        // False is only the starting look; ApplySavedSwitches, bound at the end of Build, runs
        // once the saved values can be read.
        setting.reduceFlashingSwitch = ui.Switch("ReduceFlashingSwitch", t, 270, 345, false, setting.SetReduceFlashing, 160, 80);

        // The handler is null here and is attached in Build, which looks this button up by the
        // name "CouponButton"; change both names together.
        var coupon = ui.Button("CouponButton", t, 0, 240, 520, 100, "UI/Button/Blue", null, "CouponEnter", 40);
        ui.Image("CouponIcon", coupon.transform, -205, 4, 76, 76, "UI/Online/Coupon");

        ui.Image("AccountDivider", t, 0, 175, 780, 6, "UI/White", Palette.Gold.WithAlpha(0.6f));
        ui.Term("AccountTitle", t, 0, 110, 780, 70, "AccountTitle", 48, Palette.Gold);

        var fields = ui.Element("AccountFields", t, 0, -120, 780, 300);
        fields.AddComponent<ControlUIAlpha>();
        setting.underUiObject = fields;
        setting.idText = Field(ui, fields.transform, "IdField", 0, 70, "IdPlaceholder", ContentType.Standard);
        setting.pwText = Field(ui, fields.transform, "PasswordField", 0, -80, "PasswordPlaceholder", ContentType.Password);
        // The fields start at alpha 0 but stay active, so they are also made non-interactable
        // below; otherwise an unseen field could still take input. Whatever fades them in has to
        // turn interactable back on.
        fields.GetComponent<ControlUIAlpha>().SetUIAlpha(0);
        setting.idText.interactable = false;
        setting.pwText.interactable = false;

        // Takes the same place as the account fields, at y -120, and so starts inactive: the two
        // would overlap if shown together.
        var userId = ui.Label("UserIdText", t, 0, -120, 780, 90, "", 50, Palette.Cream);
        userId.gameObject.AddComponent<ControlUIAlpha>();
        userId.gameObject.SetActive(false);
        setting.userIdText = userId;

        // The account buttons move between their two places in a holder raised so the lower one stays inside the rim.
        var buttons = ui.Element("AccountButtons", t, 0, 70, 900, 10).transform;
        // The button heights come from SettingPopup, which also moves the buttons, so the starting
        // layout and the movement share the same numbers. They count from the holder, which is 70
        // above the popup's centre: the text at -635 below lies at -565 in the popup.
        setting.loginButton = AccountButton(ui, buttons, "LoginButton", SettingPopup.FrontButtonY, "UI/Button/Green", "AccountLogin", setting.DirectionLoginButton);
        setting.registerButton = AccountButton(ui, buttons, "RegisterButton", SettingPopup.BackButtonY, "UI/Button/Blue", "AccountRegister", setting.DirectionRegisterButton);
        var or = ui.Term("OrText", buttons, 0, -635, 800, 56, "recommendRegister", 32, Palette.Cream);
        or.gameObject.AddComponent<ControlUIAlpha>().SetUIAlpha(0);
        or.gameObject.SetActive(false);
        setting.orText = or;

        // Has the same place and size as the login button, so only one of them should be active at
        // a time. Login starts active and this one inactive.
        var cloud = ui.Button("CloudSaveButton", buttons, 0, SettingPopup.FrontButtonY, 480, 130, "UI/Button/Green", setting.SaveCloudButton, "CloudSave", 42);
        cloud.gameObject.SetActive(false);
        setting.cloudButton = cloud.gameObject;
        return setting;
    }

    /// <summary>
    /// Returns the object, not the Button, because SettingPopup's fields hold objects. The
    /// ControlUIAlpha lets the popup fade the button later.
    /// </summary>
    private static GameObject SwitchButton(MenuWidgets ui, Transform parent, string name, float x, float y, string icon, Action onClick)
    {
        var button = ui.Button(name, parent, x, y, 150, 150, "UI/Button/Round", onClick);
        ui.Image(name + "Icon", button.transform, 0, 8, 96, 96, icon);
        button.gameObject.AddComponent<ControlUIAlpha>();
        return button.gameObject;
    }

    /// <summary>
    /// There is no x parameter: account buttons are centred and differ only in height, which lets
    /// them swap places by moving along y alone.
    /// </summary>
    private static GameObject AccountButton(MenuWidgets ui, Transform parent, string name, float y, string picture, string term, Action onClick)
    {
        var button = ui.Button(name, parent, 0, y, 480, 130, picture, onClick, term, 44);
        button.gameObject.AddComponent<ControlUIAlpha>();
        return button.gameObject;
    }

    /// <summary>A one-line text field on a light plate, with a grey hint while empty.</summary>
    internal static InputField Field(MenuWidgets ui, Transform parent, string name, float x, float y, string placeholderTerm, ContentType type, float width = 700, float height = 110)
    {
        // The plate carries the InputField, so it must catch the pointer for a tap to reach the
        // field. Hint and text share one box, 30 in from each side and 10 from top and bottom: a
        // 700 by 110 plate gives 640 by 90.
        var plate = ui.Image(name, parent, x, y, width, height, "UI/Online/Field", catchesPointer: true);
        var field = plate.gameObject.AddComponent<InputField>();
        var hint = ui.Term(name + "Placeholder", plate.transform, 0, 0, width - 60, height - 20, placeholderTerm, 40, Placeholder, TextAnchor.MiddleLeft);
        // Other texts have a dark outline, which would only smear dark letters on this light
        // plate, so hint and typed text both go without.
        hint.outline = false;
        var text = ui.Label(name + "Text", plate.transform, 0, 0, width - 60, height - 20, "", 42, Palette.Ink, TextAnchor.MiddleLeft);
        text.outline = false;
        text.wrap = false;
        field.placeholder = hint;
        field.textComponent = text;
        field.contentType = type;
        return field;
    }

    // ---------- which progress to keep ----------

    private static readonly string[] CloudChoiceRows = { "CloudChoiceSword", "CloudChoiceBest", "CloudChoiceGold", "CloudChoiceCrystals", "CloudChoiceSaved" };

    /// <summary>
    /// Offers just the two choices and adds no close button of its own, unlike the settings and
    /// daily reward popups.
    /// </summary>
    private static GameObject BuildCloudChoicePopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("CloudChoicePopup", parent, 980, 1180, "CloudChoiceTitle");
        var t = popup.transform;
        var choice = popup.AddComponent<CloudChoicePopup>();
        ui.Term("CloudChoiceQuestion", t, 0, 360, 900, 190, "CloudChoiceQuestion", 36, Palette.Cream);
        ui.Term("CloudChoiceLocalHeader", t, 90, 240, 300, 70, "CloudChoiceLocal", 42, Palette.Gold);
        ui.Term("CloudChoiceCloudHeader", t, 330, 240, 260, 70, "CloudChoiceCloud", 42, Palette.Gold);
        // Both arrays run parallel to CloudChoiceRows: index 0 is the sword row and index 4 the
        // saved row. Code that fills the values must keep that order.
        choice.localValues = new Text[CloudChoiceRows.Length];
        choice.cloudValues = new Text[CloudChoiceRows.Length];
        for (int row = 0; row < CloudChoiceRows.Length; row++)
        {
            // Rows step down by 105: 130, 25, -80, -185, -290. The buttons' top edge is at -385,
            // so a sixth row at -395 would run into them.
            float y = 130 - row * 105;
            ui.Term(CloudChoiceRows[row] + "Label", t, -270, y, 340, 80, CloudChoiceRows[row], 38, Palette.Cream, TextAnchor.MiddleLeft);
            choice.localValues[row] = ui.Label(CloudChoiceRows[row] + "Local", t, 90, y, 300, 80, "", 40, Palette.Cream);
            choice.cloudValues[row] = ui.Label(CloudChoiceRows[row] + "Cloud", t, 330, y, 260, 80, "", 40, Palette.Cream);
        }
        ui.Button("CloudChoiceKeepLocalButton", t, -225, -450, 420, 130, "UI/Button/Blue", choice.KeepLocal, "CloudChoiceKeepLocal", 38);
        ui.Button("CloudChoiceKeepCloudButton", t, 225, -450, 420, 130, "UI/Button/Green", choice.KeepCloud, "CloudChoiceKeepCloud", 38);
        return popup;
    }

    // ---------- coupons ----------

    private static couponSystem BuildCouponForms(MenuWidgets ui, Transform layer, Transform parent)
    {
        // The component sits on its own object in the popup layer, while the forms it controls are
        // children of the settings popup.
        var holder = ui.Element("CouponSystem", layer, 0, 0, 10, 10);
        var coupons = holder.AddComponent<couponSystem>();

        // The two results have different uses: the component keeps the whole form to open and
        // close it, while widgets go on the panel and are placed from its centre.
        var (entryForm, entry) = CouponForm(ui, parent, "CristalCodeForm", "CouponTitle", "UI/Online/Coupon");
        coupons.cristalCodeForm = entryForm;
        var field = Field(ui, entry, "CouponInput", 0, -10, "CouponPlaceholder", ContentType.Standard, 640);
        field.characterLimit = 64;
        coupons.inputField = field.gameObject;
        // The coupon methods take an argument that a button's click does not supply, so lambdas
        // pass null.
        ui.Button("CouponConfirmButton", entry, -170, -170, 300, 110, "UI/Button/Green", () => coupons.AdmitCouponInput(null), "CouponConfirm", 40);
        ui.Button("CouponCancelButton", entry, 170, -170, 300, 110, "UI/Button/Red", () => coupons.CancelCodeInput(null), "Cancel", 40);

        var (validForm, valid) = CouponForm(ui, parent, "ValidCouponForm", "CouponValid", "UI/Online/CouponValid");
        coupons.validCouponForm = validForm;
        // Left empty here; the reward can only be written once a coupon has been accepted.
        coupons.couponFormGetCristal = ui.Label("CouponReward", valid, 0, -10, 700, 90, "", 58, Palette.Gold);
        ui.Button("ValidCouponOKButton", valid, 0, -170, 300, 110, "UI/Button/Green", () => coupons.CloseResultForms(null), "OK", 40);

        var (invalidForm, invalid) = CouponForm(ui, parent, "InvalidCouponForm", "CouponInvalid", "UI/Online/CouponInvalid");
        coupons.invalidCouponForm = invalidForm;
        ui.Term("CouponInvalidText", invalid, 0, -10, 700, 90, "CouponInvalidHint", 38);
        ui.Button("InvalidCouponOKButton", invalid, 0, -170, 300, 110, "UI/Button/Green", () => coupons.CloseResultForms(null), "OK", 40);
        return coupons;
    }

    // A form over the whole screen's shade (the form's own object, grown and shrunk with it); returns the shade and the panel.
    private static (GameObject form, Transform panel) CouponForm(MenuWidgets ui, Transform parent, string name, string titleTerm, string icon)
    {
        var form = ui.Shade(name, parent).gameObject;
        var panel = ui.Image(name + "Panel", form.transform, 0, 100, 800, 560, "UI/Panel/Small", catchesPointer: true).transform;
        ui.Image(name + "Icon", panel, -300, 190, 110, 110, icon);
        ui.Term(name + "Title", panel, 50, 190, 560, 90, titleTerm, 50, Palette.Gold);
        // Closed means scale zero, not inactive, so opening a form is a matter of scaling it up.
        form.transform.LocalScale = Vector3.Zero;
        return (form, panel);
    }

    // ---------- daily reward ----------

    private static GameObject BuildDailyRewardPopup(MenuWidgets ui, Transform parent, SettingPopup settings)
    {
        var popup = ui.Popup("DailyRewardPopup", parent, 900, 1300, "MenuDailyReward");
        var t = popup.transform;
        var daily = popup.AddComponent<DailyRewardPopup>();
        ui.CloseButton("DailyRewardCloseButton", t, 390, 590, daily.HidePopup);
        daily.titleText = ui.Label("DailyRewardTitleText", t, 0, 470, 800, 80, DailyRewardPopup.LoadingTitle, 50, Palette.Cream);
        daily.dueText = ui.Label("DailyRewardDueText", t, 0, 400, 800, 56, "", 36, Palette.Gold);

        var main = ui.Element("DailyRewardMainPanel", t, 0, -40, 860, 760);
        daily.mainPanel = main;
        for (int day = 0; day < 7; day++)
        {
            // Seven slots in two centred rows: days 0 to 3 at x -315, -105, 105 and 315, days 4 to
            // 6 at -210, 0 and 210. With slots 196 wide, the step of 210 leaves a gap of 14.
            float x = day < 4 ? -315 + day * 210 : -210 + (day - 4) * 210;
            float y = day < 4 ? 170 : -150;
            // Fills an array that DailyRewardPopup must already have created with at least seven
            // places; rewardImages, by contrast, is created below.
            daily.rewardPanel[day] = RewardSlot(ui, main.transform, day, x, y);
        }
        // The main and login panels share the same centre and both start inactive, so the popup
        // shows only its loading title until one of them is chosen.
        main.SetActive(false);

        var login = ui.Element("DailyRewardLoginPanel", t, 0, -40, 800, 500);
        ui.Term("DailyRewardLoginText", login.transform, 0, 90, 760, 120, "loginRequired", 46);
        ui.Button("DailyRewardLoginButton", login.transform, 0, -80, 420, 120, "UI/Button/Green", () =>
        {
            daily.HidePopup();
            settings.ShowPopup();
        }, "AccountLogin", 42);
        login.SetActive(false);
        daily.loginPanel = login;

        // Indexed by attachment kind like AttachmentPictures, so index 1 is the crystal picture.
        // Reordering that list changes the picture of each moved kind.
        daily.rewardImages = new Sprite[AttachmentPictures.Length];
        for (int i = 0; i < AttachmentPictures.Length; i++) daily.rewardImages[i] = ui.Picture(AttachmentPictures[i]);
        return popup;
    }

    // Children in the order the popup reads them: name, picture, amount, reached mark; the day's number comes after.
    private static GameObject RewardSlot(MenuWidgets ui, Transform parent, int day, float x, float y)
    {
        // The popup finds these children by index: name 0, picture 1, amount 2, reached mark 3.
        // Add new children after them, or the popup will write into the wrong one.
        var slot = ui.Image("DailyRewardSlot" + day, parent, x, y, 196, 290, "UI/Online/Slot").gameObject;
        var s = slot.transform;
        ui.Term("RewardName", s, 0, -70, 186, 44, "loc_", 28);
        ui.Image("RewardImage", s, 0, 20, 110, 110, AttachmentPictures[0]);
        ui.Label("RewardAmount", s, 0, -112, 186, 50, "", 38, Palette.Gold);
        var mark = ui.Image("RewardReached", s, 50, 60, 96, 96, "UI/Online/Reached");
        // Scaled to zero until the day is reached; the mark still exists and so keeps its place at
        // index 3.
        mark.transform.LocalScale = Vector3.Zero;
        var label = ui.Term("RewardDay", s, 0, 118, 186, 44, "DailyRewardDay", 30, Palette.Cream);
        // Days count from 0 in code and from 1 on screen, so slot 0 shows day 1. The term must
        // already have a LocalizationParamsManager on its object, since the result is used without
        // a null check.
        label.GetComponent<Kestrin.Engine.Localization.LocalizationParamsManager>().SetParameterValue("day", (day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        return slot;
    }
}
