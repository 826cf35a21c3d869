using Kestrin.Engine.Objects;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Boss;

/// <summary>The difficulty buttons (easy, normal, hard) of the boss selection; the scene start opens the selection.</summary>
public class BossLevelSelecter : Component
{
    /// <summary>The chosen difficulty: 0 easy, 1 normal, 2 hard; the index into every boss's values.</summary>
    public static int level;

    /// <summary>The three difficulty buttons, easy first.</summary>
    public GameObject[] buttons = Array.Empty<GameObject>();

    // After the attack system's own start work, which opens the input: no charge may start under the selection.
    protected override void Awake() => ExecutionOrderManager.Bind(StartOrders.SecondInit, this, SceneStart);

    public void SceneStart()
    {
        PopupManager.instance?.Popup((int)bossSceneIndex.bossSelectPopup, null, true);
        SelectEasy();
        BossAttackSystem.canGetMouseInput = false;
    }

    public void SelectEasy() => Select(0);
    public void SelectNormal() => Select(1);
    public void SelectHard() => Select(2);

    private void Select(int difficulty)
    {
        // Tabs show the choice lit; other buttons by their alpha.
        for (int i = 0; i < buttons.Length; i++)
        {
            var tab = buttons[i]?.GetComponent<TabButton>();
            if (tab != null) tab.SetSelected(i == difficulty);
            else buttons[i]?.GetComponent<ControlUIAlpha>()?.SetUIAlpha(i == difficulty ? 1f : 0.5f);
        }
        level = difficulty;
    }
}
