using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The part of a scroll view this game needs: its two normalized positions (0..1; vertical 1 is
/// the top). <see cref="Of"/> gives the engine's <see cref="ScrollView"/> this shape.
/// </summary>
public interface IScrollView
{
    float horizontalNormalizedPosition { get; set; }
    float verticalNormalizedPosition { get; set; }

    /// <summary>The positions of an engine scroll view.</summary>
    static IScrollView Of(ScrollView view) => new Positions(view);

    private sealed class Positions(ScrollView view) : IScrollView
    {
        public float horizontalNormalizedPosition
        {
            get => view.HorizontalNormalizedPosition;
            set => view.HorizontalNormalizedPosition = value;
        }

        public float verticalNormalizedPosition
        {
            get => view.VerticalNormalizedPosition;
            set => view.VerticalNormalizedPosition = value;
        }
    }
}
