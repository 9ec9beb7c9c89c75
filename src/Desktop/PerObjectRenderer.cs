using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>
/// The render benchmark's second baseline: the renderer's own frame (the same culling, stand-in
/// meshes, outlines and shaders) with one draw call per object instead of one per batch, so the
/// comparison shows what instancing alone is worth.
/// </summary>
internal sealed class PerObjectRenderer
{
    private readonly GameWindow _window;

    public PerObjectRenderer(GameWindow window) => _window = window;

    /// <summary>Clears the frame and draws the world's scene and labels an object a call; in place of <see cref="GameWindow.DrawScene"/>.</summary>
    public void DrawScene(Engine.World world) =>
        _window.Renderer.DrawWorld(world, GetRenderWidth(), GetRenderHeight(), _window.Fonts, perObject: true);
}
