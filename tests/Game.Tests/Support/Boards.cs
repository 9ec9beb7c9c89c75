using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>Arranges the snake list and drives a level to its boards the way a player would.</summary>
internal static class Boards
{
    public static BossFightmanager Fight => GameplayManager.instance!.bossFightManager!;

    /// <summary>
    /// Replaces the snake list with still stand-ins and the frozen player, who ranks at
    /// <paramref name="place"/> (1-based) among <paramref name="count"/> snakes. The scene's own
    /// rivals leave the arena so nothing eats or is eaten meanwhile.
    /// </summary>
    public static List<SnakeBase> Rank(GameHarness g, int place, int count)
    {
        var fight = Fight;
        foreach (var e in fight.enemySnake) e.GameObject.SetActive(false);
        var player = g.Player;
        player.stopTemp = true;
        fight.snakesBases.Clear();
        int rival = 0;
        for (int i = 0; i < count; i++)
        {
            if (i == place - 1)
            {
                player.Level = 2050 - 100 * i;
                player.playerScore = 5;
                fight.snakesBases.Add(player);
                continue;
            }
            var s = SnakeModels.BuildSnake<StandInRival>(g.World, "StandIn" + rival, new Vector3(-40 + 8 * rival, 0.6f, 30));
            s.snakeHead?.GameObject.SetActive(false); // eats nothing, so its level and score hold
            s.Level = 2000 - 100 * rival;
            s.playerName = "R" + rival;
            s.playerScore = 1000 + rival;
            fight.snakesBases.Add(s);
            rival++;
        }
        // Reversed, so only the ranking's sort can put it in order.
        fight.snakesBases.Reverse();
        return fight.snakesBases;
    }

    /// <summary>
    /// Keeps the player out of harm: the scene's rivals leave the arena, and the player's level is
    /// past the point where the spawner adds new ones.
    /// </summary>
    public static void Calm(GameHarness g)
    {
        foreach (var e in Fight.enemySnake) e.GameObject.SetActive(false);
        g.Player.Level = Fight.bossLevel + 700;
    }

    public static void Die(GameHarness g)
    {
        g.Player.Die();
        g.Step();
    }

    /// <summary>Dies in the arena and declines the revive offer: the result board opens.</summary>
    public static void Decline(GameHarness g)
    {
        Die(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.NoThanksButton), "no revive offer");
        g.Step();
    }

    /// <summary>Ends the level by declining the revival and continues to the level complete screen.</summary>
    public static LevelCompleteManager OpenLevelComplete(GameHarness g)
    {
        Decline(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton), "no result board");
        g.Step();
        return GameplayManager.instance!.levelComplete!;
    }
}
