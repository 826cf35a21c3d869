namespace Kestrin.Game.Frame;

/// <summary>Per-frame phases of a play scene, run every frame in this order.</summary>
public enum UpdateOrders
{
    UpdateInput = 0,
    MovingCamera = 1,
    UpdateCameraBoundary = 2,
    DestroyWalls = 3,
}
