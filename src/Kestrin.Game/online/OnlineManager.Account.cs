/*
 * Signs a player in or up on the game server and keeps the resulting credentials in the save
 * record. Login and registration hash the password first, then run a coroutine that sends one
 * request and branches on the short reply code. Both store the account on "1", before the success
 * callback runs, so later requests can use the id and digest. Logging out only changes the local
 * record.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Timing;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>The online client's account requests: login, registration, logout.</summary>
public sealed partial class OnlineManager
{
    // ---------- account ----------

    /// <summary>Logs in with the typed password; stores the id and the password's digest on success.</summary>
    public Coroutine Login(string id, string pw, Action successCallback, Action failCallback)
    {
        return Run(LoginSequence(id, SHA256Hash(pw), successCallback, failCallback));
    }

    private IEnumerator LoginSequence(string id, string hash, Action successCallback, Action failCallback)
    {
        var www = Request("login?id=" + E(id) + "&pw=" + E(hash));
        yield return www;
        // A transport error ends the sequence with neither callback invoked, so a caller cannot
        // count on being answered; a reply code outside the cases does the same.
        if (www.error != null) yield break;
        switch (www.text)
        {
            case "1":
                StoreAccount(id, hash);
                successCallback?.Invoke();
                break;
            case "-1":
            case "2":
                ShowLoginFailed();
                failCallback?.Invoke();
                break;
        }
    }

    private static void StoreAccount(string id, string hash)
    {
        // With no save record loaded nothing is kept, yet the caller still runs its success
        // callback.
        if (Data == null) return;
        Data.onlineId = id;
        Data.onlinePw = hash;
        SaveManager.SaveData();
    }

    private void ShowLoginFailed()
    {
        // The game's message box has no "AlertContent": there the refusal opens it the ordinary way, so it is seen.
        var popups = PopupManager.instance;
        // The direct route below needs "AlertContent" in the scene; without it a living popup
        // manager shows the message instead.
        if (Runtime.Scenes.Find("AlertContent") == null && popups != null && IsAlive(popups))
        {
            ShowMessage("loginFailed");
            return;
        }
        var popup = Runtime.Scenes.Find("MessagePopup");
        if (popup != null) popup.transform.LocalScale = new Vector3(1, 1, 0);
        var content = Runtime.Scenes.Find("AlertContent");
        var localize = content?.GetComponent<Localize>();
        // The last resort when neither a popup manager nor a localised text is there: the refusal
        // only reaches the log.
        if (localize != null) localize.SetTerm("loginFailed");
        else Runtime.Log.LogWarning("Message: loginFailed");
    }

    /// <summary>Registers an id with the typed password; logs in with it on success.</summary>
    public Coroutine Register(string id, string pw, Action successCallback, Action failCallback)
    {
        // An empty id or password returns null: no request starts and neither callback runs.
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(pw)) return null;
        // This only informs the player; the request is still started afterwards.
        if (Runtime.Platform.internetReachability == NetworkReachability.NotReachable) ShowMessage("InternetRequired");
        return Run(RegisterSequence(id, SHA256Hash(pw), successCallback, failCallback));
    }

    private IEnumerator RegisterSequence(string id, string hash, Action successCallback, Action failCallback)
    {
        var www = Request("register?id=" + E(id) + "&pw=" + E(hash));
        yield return www;
        if (www.error != null) yield break;
        switch (www.text)
        {
            case "1":
                StoreAccount(id, hash);
                successCallback?.Invoke();
                break;
            case "-1":
                ShowMessage("idAlreadyExists");
                failCallback?.Invoke();
                break;
            case "3":
                ShowMessage(IdNotAllowedTerm);
                failCallback?.Invoke();
                break;
            // The codes are particular to each request: "2" here means too many attempts, while
            // login treats it as a plain refusal.
            case "2":
                ShowMessage(TooManyAttemptsTerm);
                failCallback?.Invoke();
                break;
        }
    }

    /// <summary>Forgets the account: clears the id and the password digest and saves.</summary>
    public void Logout()
    {
        // No request is sent, so the account on the server stays as it is.
        if (Data == null) return;
        Data.onlineId = "";
        Data.onlinePw = "";
        SaveManager.SaveData();
    }
}
