using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>The side-menu toggle.</summary>
public class ButtonOpenPopup : Component
{
    /// <summary>True while the side menu list is open.</summary>
    public static bool isListOpen;
}
