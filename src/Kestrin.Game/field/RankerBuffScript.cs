using System.Collections;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Field;

/// <summary>The ranker assistance popup: shows today's top ranker and closes itself two seconds after it opens.</summary>
public class RankerBuffScript : PopupObjectParent
{
    /// <summary>Seconds the popup stays open.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Highest sword picture.</summary>
    public const int MaxSwordPicture = 500;

    private static readonly WaitForSeconds ShowTime = new(ShowSeconds);

    /// <summary>False until the top ranker's data has arrived; kept across scene loads.</summary>
    public static bool isReady;

    public Text rankerIdText;
    public Text rankerLevelText;
    public Image rankerLevelImage;

    private Kestrin.Engine.Timing.Coroutine _closing;

    /// <summary>Receives the top ranker's name and sword level from the online start-up.</summary>
    public void GetRankerCallback(string id, int level)
    {
        if (rankerIdText != null) rankerIdText.text = id;
        if (rankerLevelText != null) rankerLevelText.text = "Lv " + level;
        if (rankerLevelImage != null)
        {
            var sprite = Runtime.Resources.Load<Sprite>("Swords/" + Math.Min(level, MaxSwordPicture));
            rankerLevelImage.sprite = sprite;
            rankerLevelImage.enabled = sprite != null;
        }
        isReady = true;
    }

    public override void PopupStart()
    {
        base.PopupStart();
        // Opened again before it closed: the two seconds start over.
        _closing?.Stop();
        _closing = StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return ShowTime;
        _closing = null;
        PopupManager.instance?.HidePopup(objectIndex.rankerPopup, true);
    }
}
