namespace Kestrin.Engine.Hosting;

/// <summary>Draws a runtime's world and canvases; the desktop window has one, the headless host none.</summary>
public interface IRenderBackend : IDisposable
{
    void Render(GameRuntime runtime);
}
