using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

/// <summary>Puts snakes of the real scene where a test wants them, away from the arena's feed.</summary>
internal static class Contact
{
    /// <summary>Far from both arenas: no feed, no walls, no other snake.</summary>
    public static readonly Vector3 Offsite = new(400f, 0.6f, 400f);

    /// <summary>A rival built in the running scene; its first frame (building) has run.</summary>
    public static Enemy Rival(GameHarness g, Vector3 at, int extraSegments = 0)
    {
        var r = SnakeModels.BuildSnake<Enemy>(g.World, "TestRival", at);
        g.Step();
        for (int i = 0; i < extraSegments; i++) r.grow();
        r.placeSnakeBody();
        return r;
    }

    public static SnakeBase Make(GameHarness g, Who who, Vector3 parkedAt) => who == Who.Player ? g.Player : Rival(g, parkedAt);

    /// <summary>Moves a snake's head and lays its body straight behind it along -z.</summary>
    public static void Lay(SnakeBase s, Vector3 head)
    {
        s.Transform.Position = head;
        s.placeSnakeBody();
    }

    public static int FeedAround(SnakeBase s) => s.bodyFeedParent.ChildCount;
}
