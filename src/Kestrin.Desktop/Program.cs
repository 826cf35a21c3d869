/*
 * Turns the command line into one run of the program and its exit code. Requests that only print
 * or write something return first, before a script or the settings are read. A script is parsed
 * next, and then a DesktopHost runs either the demo or the real game and supplies the exit code.
 * Failures expected at a step are caught there and become text on standard error and a code; other
 * exceptions escape.
 */
using Kestrin.Desktop.Demo;
using Kestrin.Desktop.Hosting;
using Kestrin.Desktop.Platform;
using Kestrin.Desktop.Scripting;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Scenes;

namespace Kestrin.Desktop;

/// <summary>The game's entry point on the desktop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Comes before the first use of Console, which opens its streams on first use and keeps
        // them; attached later, the usage, version and error lines could be lost.
        WindowsConsole.AttachToParent();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitBadArguments;
        }
        // The first match wins: with help and version both asked for, only the usage is printed,
        // and an icon path beside either is ignored.
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.Describe());
            return DesktopHost.ExitOk;
        }
        if (options.IconPath != null)
        {
            try { File.WriteAllBytes(options.IconPath, AppIcon.EncodePng()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the icon '{options.IconPath}': {e.Message}");
                return DesktopHost.ExitFailed;
            }
            return DesktopHost.ExitOk;
        }

        List<ScriptAction> script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptParser.Parse(File.ReadAllText(options.ScriptPath)); }
            catch (ScriptParseException e)
            {
                Console.Error.WriteLine($"Script '{options.ScriptPath}' {e.Message}");
                return DesktopHost.ExitBadArguments;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Cannot read the script '{options.ScriptPath}': {e.Message}");
                return DesktopHost.ExitBadArguments;
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"Cannot read the script '{options.ScriptPath}': {e.Message}");
                return DesktopHost.ExitBadArguments;
            }
        }

        // Returns before the settings are loaded, so the demo runs even where they are unusable,
        // and it starts no embedded servers.
        if (options.Demo) return new DesktopHost(options, new DemoSetup(), script).Run();

        // The one place the game's settings are read: the files beside the program and the environment.
        GameServices services;
        try { services = GameServices.Load(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game's settings cannot be used: {e.Message}");
            return DesktopHost.ExitFailed;
        }
        // Set inside the callback below, so it stays null if the host returns before StartAsync
        // has completed; the clean-up after Run checks for that.
        EmbeddedServices embedded = null;
        var host = new DesktopHost(options, new KestrinGame(services), script)
        {
            BeforeGame = async runtime =>
            {
                // Fills only the services still null, and does so before StartAsync receives the
                // same object.
                DesktopPlatformServices.Provide(services, runtime.Log);
                embedded = await EmbeddedServices.StartAsync(services, runtime.Platform.persistentDataPath, runtime.Log);
                runtime.Log.Log("Servers: " + embedded.Summary);
                // Servers on this machine are always reachable, even on a computer with no network at all.
                if (embedded.RunsGameServer) runtime.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            },
        };
        int code = host.Run();
        if (embedded != null)
        {
            // A server that will not stop must not keep the window's process alive.
            embedded.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        // The host's code stands even if the servers took longer than five seconds to stop, as the
        // result of Wait is not looked at.
        return code;
    }
}
