/*
 * Checks that SegmentChain's Segments and Transforms arrays stay equal to its linked list, in the
 * same order, whatever change is made. Each case builds five segments, reads the arrays, makes one
 * kind of change and compares again through AssertMatches.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

/// <summary>The chain's arrays, read every frame instead of its nodes, follow every kind of change.</summary>
public class SegmentChainTests
{
    [Theory]
    [InlineData("add last")]
    [InlineData("add first")]
    [InlineData("add before the tail")]
    [InlineData("add after the first")]
    [InlineData("remove the first")]
    [InlineData("remove the last")]
    [InlineData("remove one in the middle")]
    [InlineData("remove by value")]
    [InlineData("clear and refill")]
    [InlineData("grow past the arrays")]
    public void SegmentsAndTransforms_AreTheListInOrder_AfterEachChange(string change)
    {
        var world = new World(1);
        var made = 0;
        SnakeBody Make() => new GameObject(world, $"seg{made++}").AddComponent<SnakeBody>();
        var chain = new SegmentChain();
        for (int i = 0; i < 5; i++) chain.AddLast(Make());
        AssertMatches(chain); // read once, so a change that forgot to mark the arrays shows

        switch (change)
        {
            case "add last": chain.AddLast(Make()); break;
            case "add first": chain.AddFirst(Make()); break;
            // Passes a ready-made node, which is a different overload from the one taking a value
            // that the growth case uses; each has to mark the arrays.
            case "add before the tail": chain.AddBefore(chain.Last!, new LinkedListNode<SnakeBody>(Make())); break;
            case "add after the first": chain.AddAfter(chain.First!, Make()); break;
            case "remove the first": chain.RemoveFirst(); break;
            case "remove the last": chain.RemoveLast(); break;
            case "remove one in the middle": chain.Remove(chain.First!.Next!.Next!); break;
            // Removes by searching for the value, whereas the case above hands over the node
            // itself.
            case "remove by value": chain.Remove(chain.First!.Next!.Value); break;
            case "clear and refill":
                chain.Clear();
                // Reading the empty chain checks that no old entries remain, and makes the refill
                // mark the arrays afresh.
                AssertMatches(chain);
                for (int i = 0; i < 3; i++) chain.AddLast(Make());
                break;
            case "grow past the arrays":
                for (int i = 0; i < 300; i++) chain.AddBefore(chain.Last!, Make());
                break;
        }
        AssertMatches(chain);
    }

    private static void AssertMatches(SegmentChain chain)
    {
        // Walking the nodes gives the expected order, independent of the arrays being tested.
        var list = chain.ToList();
        Assert.Equal(list, chain.Segments.ToArray());
        Assert.Equal(list.Select(s => s.Transform), chain.Transforms.ToArray());
    }
}
