using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Frame;

/// <summary>
/// Plays a list of sprites as a frame animation on the object's sprite renderer or interface image, looping over a
/// part of the list at a number of frames per second, with an optional callback per frame.
/// </summary>
public sealed class AdvancedAnimator : Component
{
    /// <summary>A callback called when the animation reaches its frame.</summary>
    public delegate void advancedEvent();

    /// <summary>The frame shown.</summary>
    public int index;

    /// <summary>Frames per second; above 60 the animation advances once per rendered frame, 0 or less holds the frame.</summary>
    public float imageSpeed = 60;

    /// <summary>True: draw on the sprite renderer; false: on the interface image.</summary>
    public bool spriteOrImage = true;

    /// <summary>The looped part; −1 means the first or the last frame.</summary>
    public int partIndexStart = -1;
    public int partIndexEnd = -1;

    public Sprite[] animationResources = Array.Empty<Sprite>();

    public SpriteRenderer mySprite;
    public Image myImage;

    /// <summary>One entry per frame; reset (emptied) whenever the object becomes active.</summary>
    public advancedEvent[] frameEvents;

    // The timed frame sequence: a real-time countdown of our own rather than an engine sequence, so an enemy taken
    // from the pool again starts animating without allocating.
    private bool _sequenceRunning;
    private double _nextFrameAt;

    protected override void OnEnable() => Prepare();

    protected override void OnDisable() => StopSequence();

    // Finds the drawing target, shows the current frame and makes the whole list the played part.
    private void Prepare()
    {
        if (spriteOrImage) mySprite = GetComponent<SpriteRenderer>();
        else myImage = GetComponent<Image>();
        ShowFrame();
        int frames = animationResources?.Length ?? 0;
        partIndexStart = 0;
        partIndexEnd = frames - 1;
        // Callbacks set earlier are dropped; an array of the right length is emptied rather than made anew.
        if (frameEvents != null && frameEvents.Length == frames) Array.Clear(frameEvents);
        else frameEvents = new advancedEvent[frames];
    }

    /// <summary>New frames: the whole list becomes the played part and the frame callbacks are emptied.</summary>
    public void SetResources(Sprite[] spritesResources)
    {
        animationResources = spritesResources ?? Array.Empty<Sprite>();
        partIndexStart = 0;
        partIndexEnd = animationResources.Length - 1;
        if (frameEvents != null && frameEvents.Length == animationResources.Length) Array.Clear(frameEvents);
        else frameEvents = new advancedEvent[animationResources.Length];
    }

    /// <summary>The part to loop, from its first to its last frame.</summary>
    public void SetPlayPart(int startIndex, int endIndex)
    {
        partIndexStart = startIndex;
        partIndexEnd = endIndex;
    }

    /// <summary>Jumps to a frame and calls its callback.</summary>
    public void SetIndex(int index)
    {
        this.index = index;
        if (frameEvents == null) Prepare();
        CallFrameEvent(index);
    }

    public int GetIndex() => index;

    protected override void Update()
    {
        ShowFrame();
        if (imageSpeed > 60)
        {
            StopSequence();
            Advance();
        }
        else if (imageSpeed > 0)
        {
            // Started: advance at once; then advance each time 1 / imageSpeed seconds of real time have passed.
            double now = Time.realtimeSinceStartup;
            if (!_sequenceRunning || now >= _nextFrameAt - 1e-7f)
            {
                _sequenceRunning = true;
                Advance();
                _nextFrameAt = now + 1f / imageSpeed;
            }
        }
        else StopSequence();
    }

    private void StopSequence() => _sequenceRunning = false;

    private void Advance()
    {
        int frames = animationResources?.Length ?? 0;
        if (frames == 0) return;
        int end = partIndexEnd < 0 ? frames - 1 : partIndexEnd;
        int start = partIndexStart < 0 ? 0 : partIndexStart;
        // Past the end (the part was moved below the current frame) also wraps, instead of running off the list.
        index = index >= end || index >= frames - 1 ? start : index + 1;
        CallFrameEvent(index);
    }

    private void CallFrameEvent(int i)
    {
        if (frameEvents != null && i >= 0 && i < frameEvents.Length) frameEvents[i]?.Invoke();
    }

    private void ShowFrame()
    {
        if (animationResources == null || index < 0 || index >= animationResources.Length) return;
        var frame = animationResources[index];
        if (spriteOrImage) { if (mySprite != null) mySprite.sprite = frame; }
        else if (myImage != null) myImage.sprite = frame;
    }
}
