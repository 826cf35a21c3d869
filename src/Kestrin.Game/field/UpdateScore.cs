using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>The run's score and the best score read-outs.</summary>
public class UpdateScore : Component
{
    public Text score;
    public Text highscore;

    // The texts are rewritten only when a number changes, not every frame.
    private double _shownScore = double.NaN, _shownHighscore = double.NaN;

    protected override void Update()
    {
        var data = SaveManager.PlayerData;
        if (data == null) return;
        double s = data.realScore, h = data.realHighscore;
        if (score != null && s != _shownScore)
        {
            _shownScore = s;
            Show(score, s);
        }
        if (highscore != null && h != _shownHighscore)
        {
            _shownHighscore = h;
            Show(highscore, h);
        }
    }

    // Written into the text's own buffer: the score changes on many frames of a run, and a string each time adds up.
    private static void Show(Text text, double value)
    {
        Span<char> chars = stackalloc char[ToStringWithUnit.MaxLength];
        text.SetCharacters(chars[..ToStringWithUnit.WriteValueWithUnit2(value, chars)]);
    }
}
