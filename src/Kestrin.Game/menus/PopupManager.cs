using Kestrin.Engine.Objects;

namespace Kestrin.Game.Menus;

/// <summary>Opens and closes the scene's popups by index.</summary>
public class PopupManager : Component
{
    public static PopupManager instance;

    public string[] arguments;

    public void Popup(objectIndex index, string[] _arguments, bool autoDirection) => Popup((int)index, _arguments, autoDirection);
    public void Popup(int index, string[] _arguments, bool autoDirection) { }
    public void HidePopup(objectIndex index, bool autoDirection) => HidePopup((int)index, autoDirection);
    public void HidePopup(int index, bool autoDirection) { }
    public void HidePopupAll() { }
    public int PopupActiveCount() => 0;
}
