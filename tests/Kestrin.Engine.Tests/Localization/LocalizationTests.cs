/*
 * Checks how translated text reaches a label. Game loads an English table and a smaller Korean one
 * into a fresh host; the tests then set terms, parameters and the current language, and read the
 * Text component or GetTranslation. No frame is stepped in between, so a change has to show in the
 * text at once. English is the fallback for a missing term and for a missing table.
 */
using Kestrin.Engine.Localization;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.Localization;

public class LocalizationTests
{
    private static Kestrin.Engine.Hosting.HeadlessHost Game()
    {
        var host = TestGame.Start();
        var loc = host.Runtime.Localization;
        // A tab parts a term from its text and a newline ends the entry. TwoLines holds a
        // backslash followed by an n, not a real newline, which would cut the entry in two; it
        // comes out of GetTranslation as a line break.
        loc.AddTableFromText("English", "SwordName12\tFlame Sword\nGetItem\tYou got {[item]} x{[count]}!\nBossSkill4\tNoise\n# comment\nTwoLines\tUp\\nDown");
        loc.AddTableFromText("Korean", "SwordName12\t화염검\nGetItem\t{[item]} {[count]}개 획득!");
        return host;
    }

    [Fact]
    public void A_text_shows_its_term_with_named_parameters_and_a_parameter_can_itself_be_translated()
    {
        using var host = Game();
        var o = host.Runtime.CreateObject("Label");
        var text = o.AddComponent<Text>();
        var parameters = o.AddComponent<LocalizationParamsManager>();
        var localize = o.AddComponent<Localize>();
        localize.SetTerm("GetItem");
        parameters.SetParameterValue("item", "SwordName12");         // a term: translated
        parameters.SetParameterValue("count", "3", localize: false);
        Assert.Equal("You got Flame Sword x3!", text.text);

        parameters.SetParameterValue("item", "Mystery Box");           // marked for translation but no term: stands as it is
        Assert.Equal("You got Mystery Box x3!", text.text);
        Assert.Empty(host.Runtime.Log.Recent);

        host.Runtime.Localization.CurrentLanguage = "Korean";
        parameters.SetParameterValue("item", "SwordName12");
        Assert.Equal("화염검 3개 획득!", text.text);
    }

    [Fact]
    public void Changing_language_refreshes_visible_texts_and_missing_terms_fall_back_with_one_log_line()
    {
        using var host = Game();
        var loc = host.Runtime.Localization;
        var o = host.Runtime.CreateObject("Label");
        var text = o.AddComponent<Text>();
        o.AddComponent<Localize>().SetTerm("SwordName12");
        Assert.Equal("Flame Sword", text.text);
        loc.CurrentLanguage = "Korean";
        Assert.Equal("화염검", text.text);

        Assert.Equal("Noise", loc.GetTranslation("BossSkill4")); // not in Korean: English
        Assert.Equal("Up\nDown", loc.GetTranslation("TwoLines"));
        Assert.Null(loc.GetTranslation("NoSuchTerm"));
        Assert.Null(loc.GetTranslation("NoSuchTerm"));
        // The term was asked for twice but logged once, so a text that keeps asking does not flood
        // the log.
        Assert.Equal(1, host.ErrorCount("NoSuchTerm"));

        loc.CurrentLanguage = "Klingon"; // no table: English
        // The unknown name is not kept: the property reads back the language really in use.
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal("Flame Sword", text.text);
    }
}
