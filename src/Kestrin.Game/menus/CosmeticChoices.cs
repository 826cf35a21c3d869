using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>
/// Checks the saved looks (sword picture, trail colour, background) against what is unlocked before the field reads
/// them: a choice that no longer exists (above the unlocked range, or a damaged record) goes back to the default,
/// with one log line per repaired choice.
/// </summary>
public class CosmeticChoices : Component
{
    // Before the hero, the trail and the theme are set up from the record (phase Init).
    protected override void Awake() => ExecutionOrderManager.Bind(StartOrders.LoadData, this, () => Repair(SaveManager.PlayerData, Runtime.Log));

    /// <summary>Repairs the record's choices; returns how many were repaired.</summary>
    public static int Repair(MainSave d, DebugLog log)
    {
        if (d == null) return 0;
        int repaired = 0;

        int skin = d.swordSkin;
        int highestSkin = Math.Min(d.swordLevel - 1, Math.Max(0, d.axeCount - 2));
        if (skin != -1 && (skin < -1 || skin > highestSkin))
        {
            log?.LogWarning($"Saved sword picture {skin} is not unlocked (sword level {d.swordLevel.Value}); the hero follows the current sword again.");
            d.swordSkin = -1;
            repaired++;
        }

        int trail = d.trailColor;
        int lastTrail = TrailPopupPanel.Terms.Length - 2;
        if (trail != -1 && (trail < -1 || trail > lastTrail || !TrailPopupPanel.IsUnlocked(d, trail + 1)))
        {
            log?.LogWarning($"Saved trail colour {trail} is not unlocked (best criticals {d.maxCritical.Value}); the trail follows the criticals again.");
            d.trailColor = -1;
            repaired++;
        }

        int background = d.myBackground;
        if (background != 0 && (background >= d.backgroundCount || !BackgroundPopupPanel.IsUnlocked(d, background)))
        {
            log?.LogWarning($"Saved background {background} is not unlocked; the field shows background 0 again.");
            d.myBackground = 0;
            repaired++;
        }
        return repaired;
    }
}
