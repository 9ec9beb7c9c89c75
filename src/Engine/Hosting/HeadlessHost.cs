using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Runs a world with no window: frames are stepped back to back, as fast as they compute, and game
/// time still advances exactly one fixed step per frame.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, Vector2? screenSize = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        // UI layout needs a screen even when nothing is drawn.
        world.Input.ScreenSize = screenSize ?? new Vector2(1280, 720);
    }

    public World World { get; }

    /// <summary>Called before each frame (scripted input).</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, fewer if the game asks to quit; returns how many ran.</summary>
    public int Run(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int ran = 0;
        for (; ran < frames && !World.QuitRequested; ran++) StepOnce();
        return ran;
    }

    /// <summary>Steps until <paramref name="done"/> holds (checked before each frame) or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<World, bool> done, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done(World)) return true;
            StepOnce();
        }
        return done(World);
    }

    private void StepOnce()
    {
        BeforeStep?.Invoke(World);
        World.Step();
    }
}
