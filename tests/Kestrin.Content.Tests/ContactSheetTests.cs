/*
 * Renders a fixed selection of pictures into one image in the temp folder for inspection by eye;
 * the assertion only guards against a missing or nearly empty file.
 */
using Kestrin.Content.Pictures;

namespace Kestrin.Content.Tests;

public class ContactSheetTests
{
    /// <summary>Writes a sample sheet for a look by eye: swords across the tiers, creatures, a theme, companions, interface.</summary>
    [Fact]
    public void WritesAContactSheetOfSamples()
    {
        var file = Path.Combine(Path.GetTempPath(), "kestrin-contact-sheet.png");
        // Sword levels go up in steps of 46 from 0 to 460, then end at 500, so both ends are
        // shown.
        var samples = new[] { 0, 46, 92, 138, 184, 230, 276, 322, 368, 414, 460, 500 }.Select(i => "Swords/" + i)
            .Concat(new[] { "Enemy/1", "Enemy/6", "Enemy/13" })
            .Concat(new[] { "NewBG/0/BG", "NewBG/0/Tower", "NewBG/6/BG", "NewBG/9/BG", "Plates/Basic", "Plates/Cloud/4", "Clouds/1" })
            .Concat(new[] { "SubHeroes/0", "Pets/6", "UI/Button/Upgrade", "UI/TimingBar/Frame", "UI/Icon/Gold", "UI/Icon/Crystal" })
            .Concat(new[] { "UI/Switch/On", "UI/Switch/Off", "UI/Tab", "UI/Tab/Selected" });
        ContactSheet.Write(file, samples, 160, 12);
        Assert.True(new FileInfo(file).Length > 10000);
    }
}
