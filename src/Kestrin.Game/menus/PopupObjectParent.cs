using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>Base of every popup: receives its arguments when opened and a hook when closed.</summary>
public class PopupObjectParent : Component
{
    public string[] myArgs;

    public virtual void PopupStart() => myArgs = PopupManager.instance?.arguments;
    public virtual void PopupDestoryed() { }
}
