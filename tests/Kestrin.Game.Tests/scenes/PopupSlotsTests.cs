/*
 * Builds the main scene and checks that the popup array has one slot per objectIndex value and no
 * null slot, listing the empty indexes on failure.
 */
using Kestrin.Game.Menus;
using Kestrin.Game.Tests.Menus;

namespace Kestrin.Game.Tests.Scenes;

public class PopupSlotsTests
{
    [Fact]
    public void Once_the_main_scene_is_built_every_popup_index_has_its_screen()
    {
        using var game = new PowerGame();
        var slots = game.Popups.popupObjects;
        Assert.Equal(Enum.GetValues<objectIndex>().Length, slots.Length);
        var empty = Enum.GetValues<objectIndex>().Where(i => slots[(int)i] == null).ToArray();
        Assert.True(empty.Length == 0, "Popup indexes without a screen: " + string.Join(", ", empty));
    }
}
