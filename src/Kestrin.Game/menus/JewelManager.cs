using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>The jewel model and its effect totals.</summary>
public class JewelManager : Component
{
    public static JewelEffect effectInstance = new();
}
