using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>An item of the trail screen: item n stores trail colour n − 1; it unlocks at n − 1 criticals in one dash.</summary>
public class TrailPopupPanel : CosmeticItem
{
    public Image trailImage;

    /// <summary>The name, with a localisation component.</summary>
    public Text trailText;

    /// <summary>The streak tinted by each colour, and the many-coloured one of the trail that follows the criticals.</summary>
    public Sprite streak, criticalStreak;

    /// <summary>The name term of each item.</summary>
    public static readonly string[] Terms =
    {
        "basicTrail", "white", "yellow", "orange", "red", "magenta", "purple", "cyan", "blue", "skyblue", "mint", "grassgreen", "green",
    };

    /// <summary>The colour of each item; from item 2 on it is the trail the field draws for that choice.</summary>
    public static readonly Color[] Colours =
    {
        new(1, 1, 1), new(1, 1, 1), new(1, 1, 0), new(1, 0.5f, 0), new(1, 0, 0), new(1, 0, 0.5f), new(1, 0, 1),
        new(0.5f, 0, 1), new(0, 0, 1), new(0, 0.5f, 1), new(0, 1, 1), new(0, 1, 0.5f), new(0, 1, 0),
    };

    /// <summary>Item n is unlocked once a dash reached n − 1 criticals (items 0 and 1 always).</summary>
    public static bool IsUnlocked(MainSave d, int n) => n <= 1 || (d != null && d.maxCritical >= n - 1);

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var d = SaveManager.PlayerData;
        int n = Math.Clamp(_myId, 0, Terms.Length - 1);
        var colour = Colours[n];
        string term = Terms[n];
        bool chosen = d != null && _myId == d.trailColor + 1;
        if (!chosen && !IsUnlocked(d, n))
        {
            colour = Color.Black;
            term = "???2";
        }
        if (trailImage != null)
        {
            var face = n == 0 && criticalStreak != null ? criticalStreak : streak;
            if (face != null) trailImage.sprite = face;
            trailImage.color = colour;
        }
        trailText?.gameObject.GetComponent<Localize>()?.SetTerm(term);
        if (chosen) Select();
        else Unselect();
    }

    public override void ButtonClicked()
    {
        var d = SaveManager.PlayerData;
        if (d == null || !IsUnlocked(d, myId)) return;
        screen?.SetOutline(transform.LocalPosition, myId - 1);
        d.trailColor = myId - 1;
        SaveManager.SaveData();
        if (Face != null) Face.color = CosmeticListPopup.SelectedFace;
    }
}
