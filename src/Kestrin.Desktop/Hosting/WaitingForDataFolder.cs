using System.Numerics;
using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// The window of a second copy of the game started on a data folder that another copy is using: it says so and
/// waits, taking the folder over the moment the other copy closes; closing this window ends the wait.
/// </summary>
public static class WaitingForDataFolder
{
    /// <summary>The lock once the other copy has closed, or null when the player closed this window first.</summary>
    public static DataFolderLock Wait(string folder, DebugLog log)
    {
        log.Log($"Another copy of Kestrin is playing with the data folder '{folder}'; this one waits until it closes.");
        double nextTry = 0;
        while (!Raylib.WindowShouldClose())
        {
            double now = Raylib.GetTime();
            if (now >= nextTry)
            {
                var acquired = DataFolderLock.TryAcquire(folder);
                if (acquired != null) return acquired;
                nextTry = now + 0.5;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(26, 20, 48, 255));
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            int size = Math.Max(14, w / 24);
            Centre("Kestrin is already running", h / 2 - size * 2, size + 6, new Color(255, 208, 74, 255), w);
            Centre("with this data folder.", h / 2 - size / 2, size, new Color(255, 244, 214, 255), w);
            Centre("This copy starts when the other one closes.", h / 2 + size, size * 3 / 4, new Color(255, 244, 214, 200), w);
            Raylib.EndDrawing();
            Thread.Sleep(50);
        }
        return null;
    }

    private static void Centre(string text, int y, int size, Color colour, int width)
    {
        int textWidth = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (width - textWidth) / 2, y, size, colour);
    }
}
