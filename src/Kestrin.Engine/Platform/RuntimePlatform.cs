namespace Kestrin.Engine.Platform;

/// <summary>The device family the game runs on.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    Desktop,
}
