using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>Lets one registered popup drive several popup components: relays its start and close hooks to each target.</summary>
public class PopupFunctionCallScript : PopupObjectParent
{
    /// <summary>The objects whose popup components receive the hooks, in this order.</summary>
    public GameObject[] targetObjects = Array.Empty<GameObject>();

    // The relay itself takes no arguments, so the base start is not run.
    public override void PopupStart()
    {
        foreach (var target in targetObjects) Relay(target, start: true);
    }

    public override void PopupDestoryed()
    {
        foreach (var target in targetObjects) Relay(target, start: false);
    }

    private void Relay(GameObject target, bool start)
    {
        var popup = target?.GetComponent<PopupObjectParent>();
        if (popup == null || popup == this) return;
        if (start) popup.PopupStart();
        else popup.PopupDestoryed();
    }
}
