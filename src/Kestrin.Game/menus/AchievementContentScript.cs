using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>One achievement in the achievement popup's list: its description, a progress bar and the reward button.</summary>
public class AchievementContentScript : ListItemParentScript
{
    /// <summary>The description, with a localisation component.</summary>
    public Text targetText;

    public Image buttonImage;
    public Text buttonText;
    public Button button;

    /// <summary>The progress bar, scaled along x.</summary>
    public GameObject graph;

    /// <summary>The progress shown, at most 1.</summary>
    public double myProgress;

    /// <summary>The reward pictures: 0 crystals, 1 boss tickets, 2 sub-hero draws.</summary>
    public Sprite[] targetSprite = new Sprite[3];

    /// <summary>The achievement shown.</summary>
    public int myIndex;

    /// <summary>The popup that reopens (measures and sorts anew) after a reward is collected.</summary>
    public AchievementPopup popup;

    /// <summary>Shows the sub-hero draws of a collected reward (the result panel).</summary>
    public Action<List<int>> showDraws;

    private readonly List<int> _drawn = new();

    public override void SetId(int myId)
    {
        base.SetId(myId);
        var order = AchievementPopup.achievementListIndex;
        if (order == null || myId < 0 || myId >= order.Count) return;
        myIndex = order[myId];
        var d = SaveManager.PlayerData;

        targetText?.gameObject.GetComponent<Localize>()?.SetTerm(AchievementPopup.DescriptionTerms[myIndex]);
        if (button != null) button.gameObject.SetActive(true);

        bool reached = AchievementPopup.IsReached(d, myIndex);
        myProgress = Math.Min(1, AchievementPopup.achievementProgress[myIndex]);
        if (double.IsNaN(myProgress) || myProgress < 0) myProgress = 0;
        if (graph != null) graph.transform.LocalScale = reached ? new Vector3(1, 1, 1) : new Vector3((float)myProgress, 1, 1);

        int kind = AchievementPopup.rewardIndex[myIndex];
        if (kind >= 0 && kind < AchievementPopup.Rewards.Length)
        {
            var (_, image, text) = AchievementPopup.Rewards[kind];
            if (buttonImage != null && targetSprite != null && image < targetSprite.Length) buttonImage.sprite = targetSprite[image];
            if (buttonText != null) buttonText.text = text;
        }

        if (button == null) return;
        if (!reached) button.interactable = false;
        else if (AchievementPopup.IsCollected(d, myIndex)) button.gameObject.SetActive(false);
        else button.interactable = true;
    }

    /// <summary>Collects the reward once; the popup then reopens, measured and sorted anew.</summary>
    public void ButtonClicked()
    {
        var d = SaveManager.PlayerData;
        _drawn.Clear();
        if (!AchievementPopup.Collect(d, myIndex, Runtime.Random, _drawn)) return;
        if (_drawn.Count > 0) showDraws?.Invoke(_drawn);
        PopupManager.instance?.Popup(objectIndex.achievementPopup, null, true);
    }
}
