using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Frame;

/// <summary>
/// Starts typings of texts, singly or queued in groups whose texts type one after the other. Each typing runs on
/// its own object under the scene object "TYPING_STRING_MANAGER".
/// </summary>
public static class TypingAnimationManager
{
    public const string ManagerObjectName = "TYPING_STRING_MANAGER";
    public const string SingleObjectPrefix = "textAnimationObject-";

    /// <summary>The id of the next typing.</summary>
    public static int TYPING_STRING_IDENTIFICATION;

    /// <summary>Pending typings of each group.</summary>
    public static Dictionary<string, Queue<TYPING_ANIMATION_INFORM_CLASS>> TypingAnimationDictionaryForQueue = new();

    /// <summary>Types a text into a text element and returns the typing's id.</summary>
    public static int StartTypingAnimation(string str, float duration, int mode, bool getNew, Text sceneText)
    {
        if (sceneText == null) throw new ArgumentNullException(nameof(sceneText));
        var runtime = sceneText.Runtime;
        var manager = EnsureManager(runtime);
        int id = TYPING_STRING_IDENTIFICATION++;
        var typing = runtime.CreateObject(SingleObjectPrefix + id, manager.transform).AddComponent<TypingAnimation>();
        typing.StartAnimation(str, duration, mode, getNew, sceneText, id);
        return id;
    }

    /// <summary>Types a text into the text element of a scene object.</summary>
    public static int StartTypingAnimation(string str, float duration, int mode, bool getNew, GameObject sceneObject) =>
        StartTypingAnimation(str, duration, mode, getNew, TextOf(sceneObject));

    /// <summary>Empties the text of a typing if asked; the typing itself goes on.</summary>
    public static void StopTypingAnimation(GameRuntime runtime, int animationId, bool clearText)
    {
        var o = FindTyping(runtime, SingleObjectPrefix + animationId);
        if (o != null && clearText) o.GetComponent<TypingAnimation>()?.clearText();
    }

    /// <summary>Queues a typing in a group: the group's texts type one after the other.</summary>
    public static void StartTypingAnimationQueue(string str, float duration, int mode, bool getNew, Text sceneText, string groupCode)
    {
        if (sceneText == null) throw new ArgumentNullException(nameof(sceneText));
        if (groupCode == null) throw new ArgumentNullException(nameof(groupCode));
        var runtime = sceneText.Runtime;
        EnsureManager(runtime);
        var request = new TYPING_ANIMATION_INFORM_CLASS(str, duration, mode, getNew, sceneText);
        // A group whose typing object is gone (its scene was unloaded) would wait for ever: it starts over.
        if (TypingAnimationDictionaryForQueue.TryGetValue(groupCode, out var queue) && FindTyping(runtime, groupCode) != null)
        {
            queue.Enqueue(request);
            return;
        }
        queue = new Queue<TYPING_ANIMATION_INFORM_CLASS>();
        queue.Enqueue(request);
        TypingAnimationDictionaryForQueue[groupCode] = queue;
        NextTypingAnimationQueue(runtime, 0, groupCode);
    }

    public static void StartTypingAnimationQueue(string str, float duration, int mode, bool getNew, GameObject sceneObject, string groupCode) =>
        StartTypingAnimationQueue(str, duration, mode, getNew, TextOf(sceneObject), groupCode);

    /// <summary>Drops a group's pending typings and empties its text if asked; the typing in progress goes on.</summary>
    public static void StopTypingAnimationQueue(GameRuntime runtime, string groupCode, bool clearText)
    {
        if (groupCode == null) return;
        TypingAnimationDictionaryForQueue.Remove(groupCode);
        if (!clearText) return;
        FindTyping(runtime, groupCode)?.GetComponent<TypingAnimation>()?.clearText();
    }

    /// <summary>A single typing finished: its object goes.</summary>
    public static void EndTypingAnimation(GameRuntime runtime, int identification)
    {
        var o = FindTyping(runtime, SingleObjectPrefix + identification);
        if (o != null) runtime.Destroy(o);
    }

    /// <summary>A group's typing finished (or the group is new): removes its object and starts the group's next typing.</summary>
    public static void NextTypingAnimationQueue(GameRuntime runtime, int identification, string groupCode)
    {
        var finished = FindTyping(runtime, groupCode);
        if (finished != null) runtime.Destroy(finished);
        if (!TypingAnimationDictionaryForQueue.TryGetValue(groupCode, out var queue)) return;
        if (queue.Count == 0)
        {
            TypingAnimationDictionaryForQueue.Remove(groupCode);
            return;
        }
        var request = queue.Dequeue();
        var manager = EnsureManager(runtime);
        int id = TYPING_STRING_IDENTIFICATION++;
        var typing = runtime.CreateObject(groupCode, manager.transform).AddComponent<TypingAnimation>();
        typing.StartAnimation(request.str, request.duration, request.mode, request.getNew, request.sceneText, id, groupCode);
    }

    private static Text TextOf(GameObject sceneObject) =>
        sceneObject?.GetComponent<Text>() ?? throw new ArgumentException("The object has no text element to type into.", nameof(sceneObject));

    private static GameObject EnsureManager(GameRuntime runtime) =>
        runtime.Scenes.Find(ManagerObjectName) ?? runtime.CreateObject(ManagerObjectName);

    // Typing objects live under the manager object; one being destroyed this frame no longer counts.
    private static GameObject FindTyping(GameRuntime runtime, string name)
    {
        var manager = runtime.Scenes.Find(ManagerObjectName);
        if (manager == null) return null;
        var children = manager.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].gameObject;
            if (o.name == name && !o.IsDestroying) return o;
        }
        return null;
    }
}
