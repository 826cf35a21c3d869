using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>A panel that a tap anywhere dismisses.</summary>
public class DirectingPanelHide : Component
{
    protected override void Update()
    {
        if (Runtime.Input.PointerDown) gameObject.SetActive(false);
    }
}
