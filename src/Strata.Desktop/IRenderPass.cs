namespace Strata.Desktop;

/// <summary>
/// One step of drawing a frame. Target passes draw into the render target in order (the 3D
/// scene first, then overlays such as the UI); window passes draw over the scaled target in
/// window pixels (full-window overlays).
/// </summary>
public interface IRenderPass
{
    void Draw(RenderFrame frame);
}
