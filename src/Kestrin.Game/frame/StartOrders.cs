namespace Kestrin.Game.Frame;

/// <summary>Start phases of a play scene, run once in the scene's first frame in this order.</summary>
public enum StartOrders
{
    LoadData = 0,
    Init = 1,
    SecondInit = 2,
    TimingBarMaskInit = 3,
}
