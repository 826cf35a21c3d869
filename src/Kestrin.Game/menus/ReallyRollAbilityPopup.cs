using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>The confirmation before a roll replaces a slot of rank 3 or 4.</summary>
public class ReallyRollAbilityPopup : PopupObjectParent
{
    /// <summary>The ability screen's object.</summary>
    public GameObject abilityPopup;

    public void ReRoll()
    {
        HidePopup();
        (abilityPopup?.GetComponent<AbilityPopup>() ?? AbilityPopup.instance)?.RollAbility();
    }

    public void HidePopup() => PopupEscapeStack.Close(objectIndex.abilityRerollPopup);
}
