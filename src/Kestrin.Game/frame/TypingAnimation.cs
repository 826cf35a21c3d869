using System.Collections;
using System.Text;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Frame;

/// <summary>Types a text into a text element a few characters per step, in real time.</summary>
public sealed class TypingAnimation : Component
{
    /// <summary>The text element being written.</summary>
    public Text sceneTextStore;

    /// <summary>Starts a single typing; when done, its object is removed.</summary>
    public void StartAnimation(string str, float duration, int mode, bool getNew, Text sceneText, int identification) =>
        StartAnimation(str, duration, mode, getNew, sceneText, identification, null);

    /// <summary>Starts a typing of a group; when done, the group's next typing starts.</summary>
    public void StartAnimation(string str, float duration, int mode, bool getNew, Text sceneText, int identification, string groupCode)
    {
        sceneTextStore = sceneText;
        StartCoroutine(TypeAnimation(str ?? "", duration, mode, getNew, sceneText, identification, groupCode));
    }

    /// <summary>Empties the text being written.</summary>
    public void clearText()
    {
        if (sceneTextStore != null) sceneTextStore.text = "";
    }

    /// <summary>Characters typed per step: 1 below 50 characters, otherwise the whole number just above length / 50.</summary>
    public static int CharactersPerStep(int length) => length < 50 ? 1 : length / 50 + 1;

    private IEnumerator TypeAnimation(string str, float duration, int mode, bool getNew, Text sceneText, int identification, string groupCode)
    {
        int length = str.Length;
        int perStep = CharactersPerStep(length);
        var shown = new StringBuilder(getNew || sceneText == null ? "" : sceneText.text, length + 16);
        var wait = new WaitForSecondsRealtime(mode == TYPING_MODE.EACHCHARTIME ? duration : duration / length);
        for (int i = 0; i < length; i += perStep)
        {
            if (!EngineObject.IsAlive(sceneText)) break; // its screen went away: nothing left to type into
            shown.Append(str, i, Math.Min(perStep, length - i));
            sceneText.text = shown.ToString();
            yield return wait;
        }
        if (groupCode != null) TypingAnimationManager.NextTypingAnimationQueue(Runtime, 0, groupCode);
        else TypingAnimationManager.EndTypingAnimation(Runtime, identification);
    }
}
