using Kestrin.Engine.Objects;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>One chapter entry of the story screen: opens the comic viewer once the story level has reached it.</summary>
public class StoryPopupButtonScript : Component
{
    /// <summary>The chapter number.</summary>
    public int cartoonId = 1;

    public void OnClicked()
    {
        var d = SaveManager.PlayerData;
        if (d == null || d.egoLevel < (ulong)Math.Max(0, cartoonId)) return;
        PopupManager.instance?.Popup(objectIndex.storyCatoonPopup, new[] { cartoonId.ToString() }, true);
    }
}
