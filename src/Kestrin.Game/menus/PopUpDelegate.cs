namespace Kestrin.Game.Menus;

/// <summary>A pause or resume callback of the popup manager: no arguments, no result.</summary>
public delegate void PopUpDelegate();
