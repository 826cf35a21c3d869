namespace Kestrin.Game.Menus;

/// <summary>Shows a notice page (argument 0 is its address) in the scene's web view, the object "WebViewObject".</summary>
public class NoticePopup : PopupObjectParent
{
    /// <summary>The view that shows the page; found on "WebViewObject" when not set.</summary>
    public INoticeView webView;

    public override void PopupStart()
    {
        base.PopupStart();
        var view = View();
        if (view == null) return;
        view.Init();
        var args = PopupManager.instance.arguments;
        view.LoadURL(args != null && args.Length > 0 ? args[0] : "");
        view.SetVisibility(true);
        view.SetMargins(50, 250, 50, 50);
    }

    /// <summary>The close button.</summary>
    public void HidePopup()
    {
        View()?.SetVisibility(false);
        PopupManager.instance.HidePopup(objectIndex.webviewPopup, true);
        // A notice opened from the mailbox blocks other takes until its page is closed.
        Kestrin.Game.Online.MailBoxPopup.NoticeClosed();
    }

    private INoticeView View()
    {
        if (webView != null) return webView;
        var holder = Runtime.Scenes.Find("WebViewObject");
        return webView = holder?.GetComponent<INoticeView>();
    }
}
