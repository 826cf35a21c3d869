using System.Collections;
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// The settings popup: the music and effect switches, and the account panel (id and password fields, login and
/// register, the logged-in line and the cloud-save button). Logging in restores the cloud backup at once.
/// </summary>
public class SettingPopup : PopupObjectParent
{
    /// <summary>Local heights of the front and the back account button.</summary>
    public const float FrontButtonY = -515f, BackButtonY = -750f;

    /// <summary>Scale of the back account button.</summary>
    public const float BackButtonScale = 0.8f;

    private const float LayoutSeconds = 1f;

    /// <summary>Pictures of the music-off and music-on switches.</summary>
    public GameObject muteObject, SoundOnObject;

    /// <summary>Pictures of the effects-off and effects-on switches.</summary>
    public GameObject sfxMute, sfxOn;

    /// <summary>The two account buttons (each with a button and a <see cref="ControlUIAlpha"/>).</summary>
    public GameObject loginButton, registerButton;

    /// <summary>The group of the id and password fields, faded in when the account panel opens.</summary>
    public GameObject underUiObject;

    /// <summary>The line between the account buttons that recommends the other choice.</summary>
    public Text orText;

    /// <summary>The id and password fields.</summary>
    public InputField idText, pwText;

    /// <summary>The line that shows the logged-in id.</summary>
    public Text userIdText;

    /// <summary>The cloud-save button, shown only when logged in.</summary>
    public GameObject cloudButton;

    /// <summary>The coupon forms this popup opens; put away when it closes.</summary>
    public couponSystem coupon;

    /// <summary>The account panel has been opened.</summary>
    public bool isExecuteMode;

    /// <summary>The panel is set for login (false: for register).</summary>
    public bool isLoginMode;

    /// <summary>A login or register request is under way; blocks a second one.</summary>
    public bool isOnlineRequested;

    private static MainSave Data => SaveManager.PlayerData;

    /// <summary>Called by the scene once the switches are wired: the sound manager and the switches match the saved choice from the first frame.</summary>
    public void ApplySavedSwitches()
    {
        if (Data != null && Data.isSoundMute) CallBGMOff();
        else ShowSwitch(SoundOnObject, muteObject);
        if (Data != null && Data.isSFXMute) CallSFXOff();
        else ShowSwitch(sfxOn, sfxMute);
        reduceFlashingSwitch?.SetIsOnWithoutNotify(Data != null && Data.reduceFlashing);
    }

    /// <summary>The "reduce flashing" switch.</summary>
    public ToggleSwitch reduceFlashingSwitch;

    /// <summary>The switch flipped: gentler effects from the next flash on, kept in the save.</summary>
    public void SetReduceFlashing(bool on)
    {
        if (Data == null) return;
        Data.reduceFlashing = on;
        SaveManager.SaveData();
    }

    // ---------- switches ----------

    /// <summary>Music off.</summary>
    public void CallBGMOff() => SetMusic(muted: true);

    /// <summary>Music on.</summary>
    public void CallBGMOn() => SetMusic(muted: false);

    /// <summary>Effects off.</summary>
    public void CallSFXOff() => SetEffects(muted: true);

    /// <summary>Effects on.</summary>
    public void CallSFXON() => SetEffects(muted: false);

    /// <summary>The music switch's one-button form: flips the saved choice.</summary>
    public void ToggleBGM()
    {
        if (Data != null && Data.isSoundMute) CallBGMOn();
        else CallBGMOff();
    }

    /// <summary>The effects switch's one-button form: flips the saved choice.</summary>
    public void ToggleSFX()
    {
        if (Data != null && Data.isSFXMute) CallSFXON();
        else CallSFXOff();
    }

    private void SetMusic(bool muted)
    {
        var sound = EffectSoundManager.instance;
        if (sound != null && IsAlive(sound))
        {
            if (muted) sound.CallMuteOn();
            else sound.CallMuteOff();
        }
        if (muted) ShowSwitch(muteObject, SoundOnObject);
        else ShowSwitch(SoundOnObject, muteObject);
        if (Data != null) Data.isSoundMute = muted;
        SaveManager.SaveData();
    }

    private void SetEffects(bool muted)
    {
        var sound = EffectSoundManager.instance;
        if (sound != null && IsAlive(sound))
        {
            if (muted) sound.CallSFXMute();
            else sound.CallSFXOn();
        }
        if (muted) ShowSwitch(sfxMute, sfxOn);
        else ShowSwitch(sfxOn, sfxMute);
        if (Data != null) Data.isSFXMute = muted;
        SaveManager.SaveData();
    }

    /// <summary>Opacity of the switch picture that is not the current choice.</summary>
    public const float UnchosenAlpha = 0.5f;

    // The chosen picture of a pair at full opacity, the other at half (each picture with its icon).
    private static void ShowSwitch(GameObject chosen, GameObject other)
    {
        SetAlpha(chosen, 1f);
        SetAlpha(other, UnchosenAlpha);
    }

    // ---------- opening and closing ----------

    /// <summary>Opens the settings popup.</summary>
    public void ShowPopup() => PopupManager.instance?.Popup(objectIndex.settingPopup, Array.Empty<string>(), true);

    /// <summary>Closes it with its animation.</summary>
    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.settingPopup, true);

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        var data = Data;
        if (data == null || data.onlineId.Value == null) return;
        if (data.onlineId.Value.Length > 0) ShowLoggedIn(immediately: true);
        else ShowLoggedOut();
        isOnlineRequested = false;
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
        coupon?.HideForms();
    }

    private void ShowLoggedIn(bool immediately)
    {
        cloudButton?.SetActive(true);
        SetButtonInteractable(loginButton, false);
        SetButtonInteractable(registerButton, false);
        if (immediately)
        {
            HideNow(loginButton);
            HideNow(registerButton);
            HideNow(orText?.gameObject);
            SetAlpha(underUiObject, 0);
            SetAlpha(userIdText?.gameObject, 1);
            userIdText?.gameObject.SetActive(true);
        }
        if (userIdText != null) userIdText.text = "ID : " + Data.onlineId.Value;
        SetFieldsInteractable(false);
    }

    // A logged-out record (after a log-out, or a restore of one) shows the account buttons again.
    private void ShowLoggedOut()
    {
        cloudButton?.SetActive(false);
        userIdText?.gameObject.SetActive(false);
        foreach (var button in new[] { loginButton, registerButton })
        {
            if (button == null) continue;
            button.SetActive(true);
            SetAlpha(button, 1);
            SetButtonInteractable(button, true);
        }
        if (!isExecuteMode) SetAlpha(underUiObject, 0);
        SetFieldsInteractable(isExecuteMode);
    }

    private static void HideNow(GameObject o)
    {
        if (o == null) return;
        SetAlpha(o, 0);
        o.SetActive(false);
    }

    // ---------- account buttons ----------

    /// <summary>The login button: opens the panel, switches it to login, or logs in with the typed id and password.</summary>
    public void DirectionLoginButton()
    {
        if (!isExecuteMode)
        {
            OpenPanel(login: true);
            return;
        }
        if (isLoginMode)
        {
            if (FieldEmpty() || isOnlineRequested) return;
            var online = OnlineManager.instance;
            if (online == null) return;
            isOnlineRequested = true;
            Watch(online, online.Login(idText.text, pwText.text, LoginSuccess, LoginFailed), internetMessageShown: false);
            return;
        }
        MoveToLayout(login: true);
        SetOrTerm("recommendRegister");
        isLoginMode = true;
    }

    /// <summary>The register button: opens the panel, switches it to register, or registers the typed id and password.</summary>
    public void DirectionRegisterButton()
    {
        if (!isExecuteMode)
        {
            OpenPanel(login: false);
            return;
        }
        if (!isLoginMode)
        {
            if (FieldEmpty() || isOnlineRequested) return;
            var online = OnlineManager.instance;
            if (online == null) return;
            isOnlineRequested = true;
            // Without a connection the client has already said that the internet is required.
            Watch(online, online.Register(idText.text, pwText.text, RegisterSuccess, LoginFailed), internetMessageShown: true);
            return;
        }
        MoveToLayout(login: false);
        SetOrTerm("recommendLogin");
        isLoginMode = false;
    }

    // A request that ends with no reply the client reads leaves no callback: the player is told, and may try again.
    private int _request;

    private void Watch(OnlineManager online, Kestrin.Engine.Timing.Coroutine sequence, bool internetMessageShown)
    {
        int request = ++_request;
        online.WatchForNoAnswer(sequence, () => !isOnlineRequested || request != _request, () =>
        {
            isOnlineRequested = false;
            bool offline = online.Runtime.Platform.internetReachability == Kestrin.Engine.Platform.NetworkReachability.NotReachable;
            if (!offline) online.ShowRequestFailed();
            else if (!internetMessageShown) ShowMessage("InternetRequired");
        });
    }

    private bool FieldEmpty() => idText == null || pwText == null || string.IsNullOrEmpty(idText.text) || string.IsNullOrEmpty(pwText.text);

    private void OpenPanel(bool login)
    {
        SetFieldsInteractable(true);
        StartCoroutine(FadeFrames(underUiObject, 60, fadeIn: true, deactivate: false));
        MoveToLayout(login);
        SetOrTerm(login ? "recommendRegister" : "recommendLogin");
        if (orText != null) StartCoroutine(FadeFrames(orText.gameObject, 30, fadeIn: true, deactivate: true));
        isExecuteMode = true;
        isLoginMode = login;
    }

    private void MoveToLayout(bool login)
    {
        var front = login ? loginButton : registerButton;
        var back = login ? registerButton : loginButton;
        MoveButton(front, FrontButtonY, 1f);
        MoveButton(back, BackButtonY, BackButtonScale);
    }

    private static void MoveButton(GameObject button, float y, float scale)
    {
        if (button == null) return;
        button.transform.MoveLocalYTo(y, LayoutSeconds, Ease.OutQuart);
        button.transform.ScaleTo(new Vector3(scale, scale, 1), LayoutSeconds, Ease.OutQuart);
    }

    private void SetOrTerm(string term) => orText?.GetComponent<Localize>()?.SetTerm(term);

    // ---------- replies ----------

    /// <summary>Logged in: the account line replaces the panel, and the cloud backup is restored.</summary>
    public void LoginSuccess()
    {
        var before = SaveManager.PlayerData;
        AfterAccountLinked();
        // A found backup replaces the record and restarts the scene; none keeps the local progress.
        var online = OnlineManager.instance;
        if (online != null)
        {
            bool failed = false;
            int received = online.backupsReceived;
            var sequence = online.LoadCloudBackup(SaveManager.SaveIdentifier, null, () => { failed = true; LoadCloudFailedCallback(); });
            // A backup that came back was restored or put to the player; a download that failed on the way is a failed restore.
            online.WatchForNoAnswer(sequence, () => failed || online.backupsReceived != received || !ReferenceEquals(before, SaveManager.PlayerData), LoadCloudFailedCallback);
        }
        OpenDailyReward();
    }

    /// <summary>Registered: the account line replaces the panel (a new account has no backup).</summary>
    public void RegisterSuccess()
    {
        AfterAccountLinked();
        OpenDailyReward();
    }

    /// <summary>Login or register refused: another try may be made.</summary>
    public void LoginFailed()
    {
        isOnlineRequested = false;
        _request++;
    }

    /// <summary>No backup could be restored: the local record stays, the account stays linked.</summary>
    public void LoadCloudFailedCallback() => ShowMessage("LoadCloudFailed");

    /// <summary>The cloud-save button: uploads the current record.</summary>
    public void SaveCloudButton()
    {
        var online = OnlineManager.instance;
        if (online == null) return;
        bool answered = false;
        var sequence = online.SaveCloudBackup(SaveManager.SaveIdentifier,
            () => { answered = true; SaveCloudSuccessCallback(); },
            () => { answered = true; SaveCloudFailedCallback(); });
        // A request that failed on the way is a failed save too; the local record is untouched either way.
        online.WatchForNoAnswer(sequence, () => answered, SaveCloudFailedCallback);
    }

    public void SaveCloudSuccessCallback() => ShowMessage("SaveCloudSuccess");

    public void SaveCloudFailedCallback() => ShowMessage("SaveCloudFailed");

    private void AfterAccountLinked()
    {
        cloudButton?.SetActive(true);
        SetButtonInteractable(loginButton, false);
        SetButtonInteractable(registerButton, false);
        StartCoroutine(FadeFrames(underUiObject, 30, fadeIn: false, deactivate: false));
        StartCoroutine(FadeFrames(loginButton, 30, fadeIn: false, deactivate: true));
        StartCoroutine(FadeFrames(registerButton, 30, fadeIn: false, deactivate: true));
        // The line that recommends the other choice has nothing left to recommend.
        if (orText != null && orText.gameObject.activeSelf) StartCoroutine(FadeFrames(orText.gameObject, 30, fadeIn: false, deactivate: true));
        if (userIdText != null)
        {
            userIdText.text = "ID : " + (Data?.onlineId.Value ?? "");
            StartCoroutine(FadeFrames(userIdText.gameObject, 30, fadeIn: true, deactivate: true));
        }
        isOnlineRequested = false;
        SetFieldsInteractable(false);
    }

    private static void OpenDailyReward() => OnlineManager.instance?.OpenDailyRewardIfRunning(newDay: false);

    private static void ShowMessage(string term)
    {
        var popups = PopupManager.instance;
        if (popups != null && IsAlive(popups)) popups.Popup(objectIndex.messagePopup, new[] { term }, true);
    }

    // ---------- helpers ----------

    private void SetFieldsInteractable(bool on)
    {
        if (idText != null) idText.interactable = on;
        if (pwText != null) pwText.interactable = on;
    }

    private static void SetButtonInteractable(GameObject o, bool on)
    {
        var button = o?.GetComponent<Button>();
        if (button != null) button.interactable = on;
    }

    private static void SetAlpha(GameObject o, float alpha)
    {
        if (o == null) return;
        var control = o.GetComponent<ControlUIAlpha>() ?? o.AddComponent<ControlUIAlpha>();
        control.SetUIAlpha(alpha);
    }

    // Alpha i/(n−1) in frame i (in) or 1 − i/(n−1) (out); an object faded out with deactivate goes inactive a frame later.
    private static IEnumerator FadeFrames(GameObject o, int frames, bool fadeIn, bool deactivate)
    {
        if (o == null) yield break;
        if (fadeIn) o.SetActive(true);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)(frames - 1);
            SetAlpha(o, fadeIn ? t : 1 - t);
            yield return null;
        }
        if (!fadeIn && deactivate) o.SetActive(false);
    }
}
