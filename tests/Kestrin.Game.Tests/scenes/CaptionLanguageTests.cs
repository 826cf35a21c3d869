/*
 * Starts the real game headless on a Korean system and compares three captions of the main scene
 * with the Korean text table. KoreanField sets the language and picks the first scene; the test
 * then finds each caption's object by name and collects its text beside the expected one.
 */
using Kestrin.Content.Texts;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>The captions over the field are written in the language the game runs in, not left in English.</summary>
public class CaptionLanguageTests
{
    private sealed class KoreanField : IGameSetup
    {
        public string Configure(GameRuntime runtime)
        {
            // Set before KestrinGame configures the runtime, so that its setup already sees
            // Korean.
            runtime.Platform.systemLanguage = "Korean";
            new KestrinGame().Configure(runtime);
            // The scene name KestrinGame returns is ignored, so the game opens directly on the
            // main scene.
            return MainSceneDefinition.Name;
        }
    }

    // Hidden screens (the upgrade show) are searched too.
    private static GameObject FindAny(GameObject o, string name)
    {
        if (o.name == name) return o;
        foreach (var c in o.transform.Children)
        {
            var hit = FindAny(c.gameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    [Fact]
    public void The_score_caption_and_the_upgrade_show_are_in_Korean_on_a_Korean_system()
    {
        SaveManager.ResetProcessState();
        using var folder = new TempFolder();
        using var host = new HeadlessHost(7, folder.Path);
        host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        host.Start(new KoreanField());
        host.Step();
        Assert.Equal("Korean", host.Runtime.Localization.CurrentLanguage);

        var korean = TextTables.Parse("Korean");
        var shown = new List<string>();
        var expected = new List<string>();
        // Pairs an object's name with its key in the text table; the two can differ, as with
        // UpgradeTitle and UpgradeShowTitle.
        foreach (var (name, term) in new[] { ("ScoreCaption", "ScoreCaption"), ("UpgradeTitle", "UpgradeShowTitle"), ("UpgradeHint", "UpgradeTapToClose") })
        {
            GameObject found = null;
            // Once a root has given a match, ??= skips the search in the remaining ones.
            foreach (var root in host.Runtime.Scenes.ActiveScene.RootObjects) found ??= FindAny(root, name);
            Assert.True(found != null, name + " is not in the main scene");
            shown.Add(name + ": " + found.GetComponent<Text>().text);
            expected.Add(name + ": " + korean[term]);
        }
        // Comparing whole lists, with names in the entries, shows in one failure which captions
        // are wrong.
        Assert.Equal(expected, shown);
        SaveManager.ResetProcessState();
    }
}
