using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>
/// The desktop has no embedded web view: the notice popup shows the page's address as text instead. Nothing is
/// opened outside the game, so an address from the server can never start a program.
/// </summary>
public class DesktopNoticeView : Component, INoticeView
{
    /// <summary>The text that shows the address as it stands.</summary>
    public Text addressText;

    /// <summary>The area of the popup that stands in for the web view.</summary>
    public GameObject viewArea;

    /// <summary>The address last loaded.</summary>
    public string currentUrl;

    public void Init() => currentUrl = null;

    public void LoadURL(string url)
    {
        currentUrl = url ?? "";
        if (addressText != null) addressText.text = currentUrl;
    }

    public void SetVisibility(bool visible) => viewArea?.SetActive(visible);

    public void SetMargins(int left, int top, int right, int bottom)
    {
        var rect = viewArea?.GetComponent<RectTransform>();
        if (rect == null) return;
        // Margins are measured from the screen's edges; the area is centred on the screen.
        rect.sizeDelta = new System.Numerics.Vector2(1080 - left - right, 1920 - top - bottom);
        rect.anchoredPosition = new System.Numerics.Vector2((left - right) / 2f, (bottom - top) / 2f);
    }
}
