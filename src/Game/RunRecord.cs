using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The levels paid out in one world's run, oldest first. A service of the world, so it outlives
/// the scene reloads between levels and ends with the world.
/// </summary>
public sealed class RunRecord
{
    private readonly List<LevelRecord> _levels = new();

    public IReadOnlyList<LevelRecord> levels => _levels;

    /// <summary>Who plays: "player", or the autopilot's "pointer" or "keys".</summary>
    public string inputMode = "player";

    public void Add(LevelRecord level) => _levels.Add(level);

    /// <summary>The world's record, made on first use.</summary>
    public static RunRecord Of(World world)
    {
        var r = world.GetService<RunRecord>();
        if (r == null) world.SetService(r = new RunRecord());
        return r;
    }
}
