using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One skin of the skin table.</summary>
public sealed class PlayerProfile
{
    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Main texture; the menu puts it on the preview material.</summary>
    public Texture2D playerTex = null!;

    /// <summary>Price in coins.</summary>
    public int playerPrice;

    /// <summary>Bought with gems (<see cref="diamondPrice"/>) instead of coins.</summary>
    public bool useDiamond;

    public int diamondPrice;

    /// <summary>Can be unlocked by watching advertisements from its own button.</summary>
    public bool directWatchAd;

    /// <summary>Watched advertisements that unlock the skin.</summary>
    public int watchAdUnlock;

    /// <summary>Icon: shop button, unlock popup, level complete progress.</summary>
    public Texture2D playerSprite = null!;

    /// <summary>What heads and segments of every snake wearing this skin are drawn with.</summary>
    public Material materialForEnemy = null!;

    // Carried by the data but never read.
    public Prefab? playerPrefab;
    public float maxTableWashTime;
    public GameObject? paintColor;
}
