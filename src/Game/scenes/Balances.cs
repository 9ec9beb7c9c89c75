using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Makes a pair of labels a screen's coin and gem balances, refreshed with every change of money.</summary>
public static class Balances
{
    public static void Attach(GameplayManager gameplay, UIText coins, UIText gems)
    {
        var c = coins.GameObject.AddComponent<ShopCoinButtonBehaviour>();
        c.coinText = coins;
        gameplay.coins.Add(c);
        var g = gems.GameObject.AddComponent<ShopGemButtonBehaviour>();
        g.gemText = gems;
        gameplay.gems.Add(g);
    }
}
