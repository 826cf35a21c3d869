using System.Globalization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Online;

/// <summary>One row of the ranking: the rank label, the player's id and best score; the player's own row stands out.</summary>
public class RankingItemScript : ListItemParentScript
{
    public Text rankingIdText, rankingScoreText, rankingText;

    /// <summary>The row's plate, and its pictures for another player's row and the player's own.</summary>
    public Image plate;
    public Sprite rowImage, ownRowImage;

    /// <summary>The score's colour, and the grey of a best the server could not verify.</summary>
    public Color scoreColour = Color.FromHex("#FFF4D6"), unverifiedColour = Color.FromHex("#9A93B0");

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var ids = rankingPopupScript.rankingId;
        var scores = rankingPopupScript.rankingScore;
        if (_myId < 0 || ids == null || _myId >= ids.Length) return;
        string id = ids[_myId] ?? "";
        if (rankingIdText != null) rankingIdText.text = id;
        double score = 0;
        if (scores != null && _myId < scores.Length && !double.TryParse(scores[_myId], NumberStyles.Float, CultureInfo.InvariantCulture, out score)) score = 0;
        var unverified = rankingPopupScript.rankingUnverified;
        bool marked = unverified != null && _myId < unverified.Length && unverified[_myId];
        if (rankingScoreText != null)
        {
            rankingScoreText.text = ToStringWithUnit.GetValueWithUnit2(score);
            rankingScoreText.color = marked ? unverifiedColour : scoreColour;
        }
        if (marked && rankingIdText != null) rankingIdText.text = id + " " + (Runtime.Localization.GetTranslation("RankingUnverified") ?? "(unverified)");
        if (rankingText != null) rankingText.text = GetRankString(_myId + 1);
        if (plate != null)
        {
            plate.sprite = id.Length > 0 && id == rankingPopupScript.ownId && ownRowImage != null ? ownRowImage : rowImage;
        }
    }

    /// <summary>The tap on the row: that player's best run plays in the field (the top 100 rows).</summary>
    public void Watch() => rankingPopupScript.WatchRow(myId);

    /// <summary>The rank label: 1st, 2nd, 3rd, then the number and "th" (21th, 101th).</summary>
    public static string GetRankString(int rank) => rank switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => rank.ToString(CultureInfo.InvariantCulture) + "th",
    };
}
