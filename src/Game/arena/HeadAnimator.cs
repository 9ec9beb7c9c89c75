using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The head's animation states: "eat" opens the mouth (a short punch of the active head look),
/// "idle" puts the look back at rest. Stands in for an animator with named states.
/// </summary>
public sealed class HeadAnimator : Behaviour
{
    public const string EatAnimation = "eat";

    public SnakeBase snake = null!;
    public string state = "idle";

    private Action? _backToIdle;

    public void Play(string stateName)
    {
        state = stateName;
        var look = snake != null ? eatTween(snake.currentHead) : null;
        if (stateName == "eat")
        {
            if (look == null) { state = "idle"; return; }
            hookIdle();
            look.Restart();
        }
        else if (snake != null)
        {
            foreach (var h in snake.heads) eatTween(h.Transform)?.Rewind();
        }
    }

    protected override void Prepare() => hookIdle();

    /// <summary>Hooks the looks' gulps back to idle; done while the scene is built, or at the first eat.</summary>
    private void hookIdle()
    {
        if (_backToIdle != null || snake == null) return;
        _backToIdle = toIdle;
        foreach (var h in snake.heads)
        {
            var a = eatTween(h.Transform);
            if (a != null) a.Completed += _backToIdle;
        }
    }

    private void toIdle()
    {
        if (state == "eat") state = "idle";
    }

    private static TweenAnimation? eatTween(Transform? look) => look?.GameObject.GetComponent<TweenAnimation>();
}
