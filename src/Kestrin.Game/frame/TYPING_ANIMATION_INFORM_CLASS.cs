/*
 * Carries one queued typing's arguments from StartTypingAnimationQueue until
 * NextTypingAnimationQueue dequeues them for StartAnimation.
 */
using Kestrin.Engine.UI;

namespace Kestrin.Game.Frame;

/// <summary>A typing waiting in its group's queue.</summary>
public sealed class TYPING_ANIMATION_INFORM_CLASS
{
    public string str;
    public float duration;
    public int mode;
    /// <summary>
    /// False appends to what the element shows once this typing starts, not when it was queued.
    /// </summary>
    public bool getNew;
    public Text sceneText;

    public TYPING_ANIMATION_INFORM_CLASS(string str, float duration, int mode, bool getNew, Text sceneText)
    {
        this.str = str;
        this.duration = duration;
        this.mode = mode;
        this.getNew = getNew;
        this.sceneText = sceneText;
    }
}
