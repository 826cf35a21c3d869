using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>The boss tickets the player holds, beside the way into the fights.</summary>
public class BossTicketCount : Component
{
    public Text countText;

    private int _shown = int.MinValue;

    // Rebuilt only when the number changes, so the frame allocates nothing.
    protected override void Update()
    {
        var save = SaveManager.PlayerData;
        if (save == null || countText == null) return;
        int held = save.bossEntranceSecond;
        if (held == _shown) return;
        _shown = held;
        countText.text = held.ToString();
    }
}
