namespace Kestrin.Engine.UI;

/// <summary>Direction in which a filled image reveals its sprite.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
