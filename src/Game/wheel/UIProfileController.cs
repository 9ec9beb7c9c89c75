using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Shows only the total counters whose category is on the wheel. Its categories carry the same
/// names as the wheel's but two other values (Energy and Life swap), so they are matched by name.
/// </summary>
public sealed class UIProfileController : Behaviour
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Life = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    /// <summary>A counter and the category it counts.</summary>
    public sealed class MultiDimensional
    {
        public RewardEnum rewardType;
        public GameObject? UIElement;
    }

    public MultiDimensional[] UIProfileElements = [];

    /// <summary>
    /// In wheel order: a piece with a prize category shows every counter of that name; one with
    /// None or an unknown category hides the counter at its own index, whatever that counter counts.
    /// </summary>
    protected override void Start()
    {
        var wheel = MiniGameController.ins;
        if (wheel == null) return;
        var pieces = wheel.PiecesOfWheel;
        for (int k = 0; k < pieces.Length; k++)
        {
            var category = pieces[k].rewardCategory;
            var name = category != MiniGameController.RewardEnum.None && Enum.IsDefined(category) ? category.ToString() : null;
            if (name != null)
            {
                foreach (var e in UIProfileElements)
                    if (e.rewardType.ToString() == name) e.UIElement?.SetActive(true);
            }
            else if (k < UIProfileElements.Length)
            {
                UIProfileElements[k].UIElement?.SetActive(false);
            }
        }
    }
}
