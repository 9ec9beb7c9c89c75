/*
 * Checks the world's spin service, which turns transforms about the up axis at a rate in degrees
 * per second. A test owns the handles, passes one to Start with its transform, and uses the same
 * one for SetSpeed and Stop. Stepping the world advances the turns, and Yaw reads the result back
 * from the forward vector.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Core;

public sealed class SpinTests
{
    /// <summary>
    /// Gives 0 for +z and 90 for +x, within -180 to 180; the turns below stay inside that span, so
    /// no wrapping is needed.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Spins_TurnAtTheirOwnRate_InScaledTime_UntilStopped_WhateverLeavesBeforeThem()
    {
        var w = new World(1, 1f / 60f);
        var t = new Transform[4];
        var h = new Spins.Handle[4];
        float[] speeds = [30f, 60f, -45f, 90f];
        for (int i = 0; i < 4; i++)
        {
            t[i] = new GameObject(w, $"gem{i}").Transform;
            h[i] = new Spins.Handle();
            w.Spins.Start(h[i], t[i], speeds[i]);
        }

        w.Step(60); // one second
        for (int i = 0; i < 4; i++) Assert.Equal(speeds[i], Yaw(t[i]), 0.05f);

        // Stopping one ahead of the others moves the last into its place; each goes on as before.
        w.Spins.Stop(h[0]);
        Assert.False(h[0].IsSpinning);
        w.Spins.SetSpeed(h[3], 0f);
        w.TimeScale = 0.5f;
        w.Step(60); // half a second of game time
        // With half a second gone, the second gem is at 60 + 30 = 90 and the third at -45 - 22.5 =
        // -67.5. The first is stopped and the fourth has speed 0.
        Assert.Equal(30f, Yaw(t[0]), 0.05f);
        Assert.Equal(90f, Yaw(t[1]), 0.05f);
        Assert.Equal(-67.5f, Yaw(t[2]), 0.05f);
        Assert.Equal(90f, Yaw(t[3]), 0.05f);
        // A spin at speed 0 still counts until it is stopped.
        Assert.Equal(3, w.Spins.Count);

        w.Spins.Stop(h[0]); // already stopped: nothing
        w.Spins.Stop(h[3]);
        w.Spins.Stop(h[1]);
        w.TimeScale = 1f;
        w.Step(60);
        Assert.Equal(90f, Yaw(t[1]), 0.05f);
        Assert.Equal(-112.5f, Yaw(t[2]), 0.05f);
        Assert.Equal(1, w.Spins.Count);
    }

    [Fact]
    public void Reserve_LetsThatManySpinsStartWithoutAllocating()
    {
        var w = new World(1);
        const int Many = 500;
        w.Spins.Reserve(Many);
        var t = new Transform[Many];
        var h = new Spins.Handle[Many];
        // Objects and handles are made before measuring, so only Start and Step can add to the
        // byte count.
        for (int i = 0; i < Many; i++) { t[i] = new GameObject(w, "gem").Transform; h[i] = new Spins.Handle(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Many; i++) w.Spins.Start(h[i], t[i], 20f);
        w.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(Many, w.Spins.Count);
    }
}
