namespace Kestrin.Engine.UI;

/// <summary>An element that can hold the keyboard focus.</summary>
public interface ISelectable
{
    void OnSelect();
    void OnDeselect();
}
