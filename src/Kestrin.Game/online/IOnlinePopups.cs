namespace Kestrin.Game.Online;

/// <summary>
/// The screens the game server client opens: the message popup, closing every popup, the daily reward popup and
/// the mailbox reload. The scene's popup manager provides it; until one is there the client writes the message
/// term to the debug log instead.
/// </summary>
public interface IOnlinePopups
{
    /// <summary>Opens the message popup with its arguments (a localisation term, then e.g. "restartScene").</summary>
    void ShowMessage(params string[] args);

    /// <summary>Closes every open popup.</summary>
    void HidePopupAll();

    /// <summary>Opens the daily reward popup (no arguments, shown automatically).</summary>
    void OpenDailyRewardPopup();

    /// <summary>Runs the start of the mailbox popup again, which reloads its list.</summary>
    void ReloadMailBox();
}
