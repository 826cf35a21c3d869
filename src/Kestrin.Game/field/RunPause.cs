using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Field;

/// <summary>
/// Pauses the run while a pausing popup (the quit question) is up: the field's objects are marked to stop when the
/// runtime pauses, and the popup manager's pause and resume events switch the pause; the popups themselves run on.
/// </summary>
public class RunPause : Component
{
    private PopupManager _popups;
    private PopUpDelegate _pause, _resume;

    /// <summary>Marks the scene's root objects from <paramref name="firstRoot"/> on as the field, which stops while paused.</summary>
    public static void MarkField(Scene scene, int firstRoot)
    {
        var roots = scene.RootObjects;
        for (int i = firstRoot; i < roots.Count; i++) roots[i].StopsWhenPaused = true;
    }

    /// <summary>Marks the scene's pool as the field: the pool, so the copies it hands out stop too, and the group its idle copies wait under.</summary>
    public static void MarkPool(GameRuntime runtime, ObjectPooler pool)
    {
        pool.gameObject.StopsWhenPaused = true;
        var group = runtime.Scenes.Find(ObjectPooler.GroupName);
        if (group != null) group.StopsWhenPaused = true;
    }

    /// <summary>Listens to a popup manager's pause and resume events.</summary>
    public void Listen(PopupManager popups)
    {
        Forget();
        _popups = popups;
        _pause ??= () => Runtime.IsPaused = true;
        _resume ??= () => Runtime.IsPaused = false;
        popups.PauseEvent += _pause;
        popups.ResumeEvent += _resume;
    }

    private void Forget()
    {
        if (_popups == null) return;
        _popups.PauseEvent -= _pause;
        _popups.ResumeEvent -= _resume;
        _popups = null;
    }

    // A scene left while paused (a reload, the boss scene) must not hand the pause to the next one.
    protected override void OnDestroy()
    {
        Forget();
        Runtime.IsPaused = false;
    }
}
