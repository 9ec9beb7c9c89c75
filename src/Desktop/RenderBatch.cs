using System.Numerics;
using EMaterial = CoilRush.Engine.Material;
using EMesh = CoilRush.Engine.Mesh;

namespace CoilRush.Desktop;

/// <summary>One instanced draw: a mesh, a material and a pass, with this frame's instance matrices.</summary>
internal sealed class RenderBatch : IDisposable
{
    public EMesh Mesh = null!;
    public EMaterial? Material;
    public RenderPass Pass;
    public float Inflate;
    public Matrix4x4[] Instances = new Matrix4x4[16];
    public int Count;
    public long LastUsed;
    /// <summary>The largest of this frame's instances, in pixels across.</summary>
    public float MaxPixels;
    public readonly InstanceArray Gpu = new();

    /// <summary>Adds an instance; false when it repeats the one before and is left out.</summary>
    public bool Add(in Matrix4x4 m, float pixels)
    {
        // A body that has not unrolled yet lies stacked on one spot, segment on identical segment.
        // Opaque copies redraw the same pixels at the same depth; blended ones would darken.
        if (Count > 0 && Pass != RenderPass.Transparent && Pass != RenderPass.Particle && Instances[Count - 1] == m) return false;
        if (pixels > MaxPixels) MaxPixels = pixels;
        if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
        Instances[Count++] = m;
        return true;
    }

    public void Dispose() => Gpu.Dispose();
}
