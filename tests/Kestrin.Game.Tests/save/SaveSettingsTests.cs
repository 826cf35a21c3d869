/*
 * Checks where SaveSettings.Load takes the pass phrase from and which phrases it refuses. The
 * function passed to Load stands in for the environment, so no process variable is changed, and a
 * TempFolder is where the settings file is looked for.
 */
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class SaveSettingsTests
{
    [Fact]
    public void The_pass_phrase_comes_from_the_environment_then_the_file_then_the_default()
    {
        using var folder = new TempFolder();
        Assert.Equal(SaveSettings.DefaultPassPhrase, SaveSettings.Load(folder.Path, _ => null).PassPhrase);

        File.WriteAllText(Path.Combine(folder.Path, SaveSettings.SettingsFileName), "{\"passPhrase\":\"FromTheFile!!!\"}");
        Assert.Equal("FromTheFile!!!", SaveSettings.Load(folder.Path, _ => null).PassPhrase);

        Assert.Equal("FromTheEnv~~~~", SaveSettings.Load(folder.Path, n => n == SaveSettings.EnvironmentVariable ? "FromTheEnv~~~~" : null).PassPhrase);
    }

    /// <summary>
    /// The lookup answers any variable name with the phrase, so no settings file is needed. The
    /// last case is exactly 14 characters long, which leaves the tab as the only reason to refuse
    /// it.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("fifteen chars!!")]
    [InlineData("non-ascii ÿ1234")]
    [InlineData("tab\tinside1234")]
    public void A_configured_pass_phrase_that_is_not_14_printable_ascii_characters_is_refused(string phrase)
    {
        Assert.Throws<ArgumentException>(() => SaveSettings.Load("/nonexistent", _ => phrase));
    }

    [Fact]
    public void The_default_pass_phrase_is_valid()
    {
        Assert.True(SaveSettings.IsValidPassPhrase(SaveSettings.DefaultPassPhrase));
    }
}
