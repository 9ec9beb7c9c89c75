using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The boss phase: the follow routine keeps the segments trailing the head once the body step has stopped.</summary>
public abstract partial class SnakeBase
{
    /// <summary>Keeps each segment within the desired gap of the one before it; the first sits at the neck.</summary>
    protected IEnumerator followHead()
    {
        while (true)
        {
            if (isDead) yield break;
            float d;
            if (isBoss) d = 8f;
            else
            {
                playerDesire = Level <= 50 ? 1f : Level < 150 ? 2f : Level < 200 ? 3f : 4f;
                d = playerDesire;
            }
            var node = _snakePart.First;
            if (node != null)
            {
                var prev = pathAnchor.Position;
                node.Value.Transform.Position = prev;
                for (node = node.Next; node != null; node = node.Next)
                {
                    var t = node.Value.Transform;
                    var pos = t.Position;
                    var gap = pos - prev;
                    var len = gap.Length();
                    if (len > d)
                    {
                        pos = prev + gap * (d / len);
                        t.Position = pos;
                    }
                    prev = pos;
                }
            }
            yield return waitStep;
        }
    }
}
