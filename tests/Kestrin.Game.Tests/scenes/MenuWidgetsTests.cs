/*
 * Builds menu widgets with MenuWidgets on a headless host and checks the pictures, states and
 * callbacks that result. Each test calls Screen for its own host, widget factory and canvas, and
 * disposes the host when it ends. Tests that send input step the host first, then press, and read
 * the widget's components afterwards. Clicks go by object name, so the name passed to a widget
 * must match the one clicked.
 */
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>The shared widgets, each followed from a tap to its state and its picture.</summary>
public class MenuWidgetsTests
{
    // A scene with one screen canvas, its pictures the real generated ones.
    private static (HeadlessHost host, MenuWidgets ui, Transform canvas) Screen()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.Runtime);
        var ui = new MenuWidgets(host.Runtime);
        Transform canvas = null;
        // The scene's build callback fills in canvas, not this registration, so the scene has to
        // be loaded and built before the tuple is returned.
        host.Runtime.Scenes.Register(new SceneDefinition("Widgets", (_, _) => canvas = ui.Canvas("WidgetCanvas", 0).transform));
        host.Runtime.Scenes.LoadScene("Widgets");
        host.Step();
        return (host, ui, canvas);
    }

    [Fact]
    public void A_switch_flips_on_each_tap_shows_its_state_and_tells_the_listener_but_a_restored_state_is_silent()
    {
        var (host, ui, canvas) = Screen();
        using var _ = host;
        var heard = new List<bool>();
        var toggle = ui.Switch("MusicSwitch", canvas, 0, 0, isOn: true, heard.Add);
        var image = toggle.GetComponent<Image>();
        host.Step();
        Assert.Same(ui.Picture("UI/Switch/On"), image.sprite);

        host.Click("MusicSwitch");
        Assert.False(toggle.isOn);
        Assert.Same(ui.Picture("UI/Switch/Off"), image.sprite);
        host.Click("MusicSwitch");
        Assert.True(toggle.isOn);
        Assert.Same(ui.Picture("UI/Switch/On"), image.sprite);
        Assert.Equal(new[] { false, true }, heard);

        // The picture must follow the silent change while the listener's count stays at the 2 from
        // the taps, so drawing may not depend on the listener being called.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Same(ui.Picture("UI/Switch/Off"), image.sprite);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Tapping_a_tab_selects_it_alone_in_its_row_with_the_lit_picture_and_gold_caption()
    {
        var (host, ui, canvas) = Screen();
        using var _ = host;
        var row = ui.Element("Tabs", canvas, 0, 600, 800, 110).transform;
        var chosen = new List<string>();
        var tabs = new[]
        {
            ui.Tab("SwordTab", row, -270, 0, 260, 110, "Upgrade", () => chosen.Add("sword"), selected: true),
            ui.Tab("HeroTab", row, 0, 0, 260, 110, "Upgrade", () => chosen.Add("hero")),
            ui.Tab("PetTab", row, 270, 0, 260, 110, "Upgrade", () => chosen.Add("pet")),
        };
        host.Step();

        host.Click("PetTab");

        // SwordTab began as selected, so this also proves that choosing PetTab cleared it. The
        // tabs share the parent row.
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.isSelected));
        Assert.Equal(new[] { "pet" }, chosen);
        Assert.Same(ui.Picture("UI/Tab/Selected"), tabs[2].image.sprite);
        Assert.Same(ui.Picture("UI/Tab"), tabs[0].image.sprite);
        Assert.Equal(Palette.Gold, tabs[2].caption.color);
        Assert.Equal(Palette.Cream, tabs[0].caption.color);
    }

    [Fact]
    public void A_close_button_runs_its_action_and_carries_the_cross()
    {
        var (host, ui, canvas) = Screen();
        using var _ = host;
        int closes = 0;
        ui.CloseButton("ShopCloseButton", canvas, 400, 800, () => closes++);
        host.Step();

        host.Click("ShopCloseButton");

        Assert.Equal(1, closes);
        // The button was named ShopCloseButton, yet the icon is found as ShopCloseIcon: the widget
        // names its picture object itself, and another naming rule would break this lookup.
        Assert.Same(ui.Picture("UI/Icon/Close"), host.Find("ShopCloseIcon").GetComponent<Image>().sprite);
    }

    [Fact]
    public void A_scroll_area_clips_its_rows_and_a_drag_moves_them()
    {
        var (host, ui, canvas) = Screen();
        using var _ = host;
        var scroll = ui.ScrollArea("RankingList", canvas, 0, 0, 600, 800, 2000);
        // Ten rows at a pitch of 200 fill the 2000 of content against a view of 800, which leaves
        // room to scroll.
        for (int i = 0; i < 10; i++) ui.Image("Row" + i, scroll.content.transform, 0, -100 - 200 * i, 580, 180, "UI/Panel/Small");
        host.Step();
        Assert.NotNull(scroll.GetComponent<RectMask2D>());
        float top = scroll.content.anchoredPosition.Y;

        host.Press(540, 700);
        host.Step();
        // The pointer climbs from 700 to 900 in ten moves of 20, each with its own frame, so the
        // host sees a drag and not one jump. The check below asks for more than 150 of those 200.
        for (int i = 1; i <= 10; i++) { host.MovePointer(540, 700 + 20 * i); host.Step(); }
        host.Release();
        host.Step(60);

        Assert.True(scroll.content.anchoredPosition.Y > top + 150, $"the list moved up (from {top} to {scroll.content.anchoredPosition.Y})");
    }

    /// <summary>
    /// The outer cases show the clamp to the range 0 to 1: -0.5 fills nothing and 2 fills the whole
    /// bar, while 0.4 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    public void A_progress_bar_fills_from_the_left_by_its_value(float value, float fill)
    {
        var (host, ui, canvas) = Screen();
        using var _ = host;
        var bar = ui.ProgressBar("DownloadBar", canvas, 0, 0, 700, 60, value);
        Assert.Equal(ImageType.Filled, bar.type);
        Assert.Equal(FillMethod.Horizontal, bar.fillMethod);
        Assert.Equal(fill, bar.fillAmount, 3);
    }
}
