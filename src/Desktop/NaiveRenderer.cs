using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>
/// The baseline the render benchmark measures the renderer against: every object as its own
/// immediate-mode sphere (a cube for particles), with no batching and no culling.
/// </summary>
internal sealed class NaiveRenderer
{
    private readonly GameWindow _window;

    public NaiveRenderer(GameWindow window) => _window = window;

    /// <summary>Clears the frame and draws the world's scene and labels the naive way; in place of <see cref="GameWindow.DrawScene"/>.</summary>
    public void DrawScene(World world)
    {
        var renderer = _window.Renderer;
        int w = GetRenderWidth(), h = GetRenderHeight();
        var cam = world.Render.MainCamera;
        if (cam == null) { ClearBackground(Rl.Color.Black); return; }
        ClearBackground(Renderer.ToRl(cam.Background));
        renderer.SetupCamera(cam, w, h);
        Rl.Rlgl.SetClipPlanes(renderer.Near, renderer.Far);
        BeginMode3D(renderer.Camera);
        foreach (var item in world.Render.Items)
        {
            switch (item)
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                {
                    var m = mr.Transform.WorldMatrix;
                    var scale = new Vector3(m.M11, m.M12, m.M13).Length();
                    var centre = Renderer.Mirror(Vector3.Transform(mesh.BoundsCenter, m));
                    var c = mr.Material?.Color ?? Engine.Color.White;
                    DrawSphere(centre, MathF.Max(0.05f, mesh.BoundsSize.Length() * 0.5f * scale), Renderer.ToRl(c * mr.Tint));
                    break;
                }
                case Outline o:
                {
                    var p = Renderer.Mirror(o.Transform.Position);
                    DrawSphereWires(p, 0.5f, 6, 6, Renderer.ToRl(o.OutlineColor));
                    break;
                }
            }
        }
        foreach (var fx in world.Render.Particles)
            foreach (var p in fx.Particles)
                if (p.Color.A > 0f && p.Size > 0f) DrawCube(Renderer.Mirror(p.Position), p.Size, p.Size, p.Size, Renderer.ToRl(p.Color));
        EndMode3D();
        renderer.CollectLabels(world);
        renderer.DrawLabels(_window.Fonts);
    }
}
