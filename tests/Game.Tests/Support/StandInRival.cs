using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>A rival that stands still with the level and score a test gives it.</summary>
internal sealed class StandInRival : SnakeBase
{
    public override void OnCollideWall() { }
    public override void onEat() { }
    public override void placeSnakeBodyEnd() { }
}
