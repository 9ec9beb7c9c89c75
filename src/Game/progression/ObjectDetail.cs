namespace CoilRush.Game;

/// <summary>The shop state of one skin button, built when the menu starts.</summary>
public sealed class ObjectDetail
{
    public OBJECTTYPE type = OBJECTTYPE.Player;

    /// <summary>The skin index.</summary>
    public int objectIndex;

    public bool isUnlocked;

    /// <summary>Coin price.</summary>
    public int objectPrice;

    /// <summary>The button is in watch-advertisement mode.</summary>
    public bool watchAd;

    public bool useDiamond;

    /// <summary>Gem price.</summary>
    public int diamondprice;
}
