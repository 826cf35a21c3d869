using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>Base of every popup: receives its arguments when opened and a hook when closed.</summary>
public class PopupObjectParent : Component
{
    /// <summary>The arguments this popup was last opened with (null when opened without).</summary>
    public string[] myArgs;

    /// <summary>Runs when the popup manager opens this popup; subclasses call the base first.</summary>
    public virtual void PopupStart() => myArgs = PopupManager.instance?.arguments;

    /// <summary>Runs when the popup manager closes this popup; subclasses call the base first.</summary>
    public virtual void PopupDestoryed() { }
}
