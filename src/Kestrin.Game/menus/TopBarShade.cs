using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>
/// The shade over the top indicators: they lie in front of the popups (so a screen's prices can be read against the
/// balance), and without it the dark overlay behind a popup or the store would leave them bright above it.
/// Shown exactly while the popup manager's back panel or the store's shade is.
/// </summary>
public class TopBarShade : Component
{
    /// <summary>The shade picture (a child, so this component keeps running while it is hidden).</summary>
    public GameObject shade;

    private GameObject _storeCanvas;

    protected override void LateUpdate()
    {
        if (shade == null) return;
        bool shown = OverlayShown();
        if (shade.activeSelf != shown) shade.SetActive(shown);
    }

    private bool OverlayShown()
    {
        var popups = PopupManager.instance;
        if (popups != null && popups.backPanel != null && popups.backPanel.transform.LocalScale != Vector3.Zero) return true;
        if (_storeCanvas == null || _storeCanvas.IsDestroying) _storeCanvas = Runtime.Scenes.Find("StoreCanvas");
        return StorePanel.ShownCover(_storeCanvas) != null;
    }
}
