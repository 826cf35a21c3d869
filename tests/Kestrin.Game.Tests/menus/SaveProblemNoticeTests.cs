using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Menus;

public class SaveProblemNoticeTests
{
    /// <summary>
    /// Does the full game setup but returns the main scene's name as the one to start with.
    /// </summary>
    private sealed class MainOnly : IGameSetup
    {
        public string Configure(GameRuntime runtime)
        {
            new KestrinGame().Configure(runtime);
            return MainSceneDefinition.Name;
        }
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_told_once_in_the_message_box_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // Something in the way of the temporary file: every write of the save fails.
        Directory.CreateDirectory(Path.Combine(folder.Path, SaveManager.SaveIdentifier + SaveFileStore.TempSuffix));
        SaveManager.ResetProcessState();
        using var host = new HeadlessHost(7, folder.Path);
        host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        host.Start(new MainOnly());
        // The first save (a new record's repair) waits for the writer's settling time; let it go now.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));

        host.StepUntil(() => host.Find("MessagePopup")?.activeInHierarchy == true, "the message box says saving failed", 120);
        var text = host.Find("MessageText").GetComponent<Text>().text;
        Assert.StartsWith("Your progress cannot be saved:", text);
        host.FinishAnimations();
        host.Click("MessageOKButton");
        host.Step(40);
        Assert.False(host.Find("MessagePopup")?.activeInHierarchy == true);

        // Later saves fail the same way: logged once, never shown again.
        for (int i = 0; i < 3; i++)
        {
            SaveManager.SaveData();
            Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
            host.Step(2);
        }
        Assert.False(host.Find("MessagePopup")?.activeInHierarchy == true);
        Assert.Single(host.Runtime.Log.Recent, l => l.Contains("Saving the game failed"));
        SaveManager.ResetProcessState();
    }
}
