using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;

namespace Kestrin.Game.Menus;

/// <summary>
/// The main screen's bottom bar: a tab opens its small group of buttons above the bar, and a tap anywhere else (the
/// screen-wide catcher behind the group, which also keeps that tap from charging an attack) closes it again.
/// </summary>
public class MenuBarScript : Component
{
    public const float OpenSeconds = 0.2f;

    /// <summary>One group of buttons per tab; null for a tab that opens its screen directly.</summary>
    public GameObject[] groups = Array.Empty<GameObject>();

    /// <summary>The transparent screen-wide catcher shown behind an open group.</summary>
    public GameObject catcher;

    /// <summary>The open group's index, −1 when none is open.</summary>
    public int openGroup = -1;

    protected override void Awake()
    {
        foreach (var g in groups) if (g != null) { g.transform.LocalScale = Vector3.Zero; g.SetActive(false); }
        catcher?.SetActive(false);
    }

    /// <summary>A tab: opens its group, or closes it when it is the open one.</summary>
    public void Toggle(int group)
    {
        if (openGroup == group) { CloseGroup(); return; }
        CloseGroup();
        if (group < 0 || group >= groups.Length || groups[group] == null) return;
        var g = groups[group];
        g.SetActive(true);
        g.transform.KillTweens();
        g.transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        g.transform.ScaleTo(Vector3.One, OpenSeconds, Ease.OutBack);
        catcher?.SetActive(true);
        openGroup = group;
    }

    /// <summary>Closes the open group, if any.</summary>
    public void CloseGroup()
    {
        catcher?.SetActive(false);
        if (openGroup < 0) return;
        var g = groups[openGroup];
        openGroup = -1;
        g.transform.KillTweens();
        g.transform.LocalScale = Vector3.Zero;
        g.SetActive(false);
    }
}
