using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>
/// Base of every item of a <see cref="ListItemManagerScript"/>: the list hands each item the id it shows (an index
/// into whatever the owning screen lists). An item is reused for many ids while the player scrolls, so an override of
/// <see cref="SetId"/> redraws the item completely, then calls the base.
/// </summary>
public class ListItemParentScript : Component
{
    /// <summary>The id this item shows.</summary>
    public int myId;

    /// <summary>The list that owns this item (set when the list creates it).</summary>
    public ListItemManagerScript owner;

    /// <summary>Shows id <paramref name="_myId"/>; only valid ids (0 … count − 1) are ever passed.</summary>
    public virtual void SetId(int _myId) => myId = _myId;

    public int GetId() => myId;

    public void AddId() => SetId(myId + 1);

    /// <summary>Redraws the item for the id it already has.</summary>
    public void ReInit() => SetId(myId);
}
