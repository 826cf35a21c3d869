namespace Kestrin.Game.Menus;

/// <summary>Where the notice popup shows a web page: an embedded web view on phones, the desktop's own stand-in here.</summary>
public interface INoticeView
{
    /// <summary>Prepares the view (no callbacks, opaque, default user agent).</summary>
    void Init();

    /// <summary>Shows the page at an address.</summary>
    void LoadURL(string url);

    void SetVisibility(bool visible);

    /// <summary>Margins of the view inside the screen, in pixels.</summary>
    void SetMargins(int left, int top, int right, int bottom);
}
