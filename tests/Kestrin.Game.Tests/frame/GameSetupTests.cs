/*
 * Starts the whole game on a headless host and steps three frames; an escaping exception fails the
 * test.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Frame;

public class GameSetupTests
{
    [Fact]
    public void The_game_configures_a_headless_runtime_without_throwing()
    {
        using var host = new HeadlessHost();
        host.Start(new KestrinGame());
        host.Step(3);
    }
}
