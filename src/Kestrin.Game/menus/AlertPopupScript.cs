using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>A small alert that hides itself from its own button.</summary>
public class AlertPopupScript : Component
{
    /// <summary>The alert's button: shrinks the alert to nothing; the object stays active.</summary>
    public void DestroyPopup() => transform.LocalScale = Vector3.Zero;
}
