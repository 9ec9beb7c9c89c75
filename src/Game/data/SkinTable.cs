using System.Runtime.ExceptionServices;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The skins the game ships with, each a procedural pattern with its own shop icon.</summary>
public static class SkinTable
{
    private const int Size = 128;

    /// <summary>Makes a fresh table; <see cref="PlayerData.Default"/> keeps one for the game.</summary>
    public static PlayerData Build()
    {
        var makers = new Func<PlayerProfile>[]
        {
            () => Free("Lime", TextureFactory.Scales(Hex("#9BE86A"), Hex("#2F8A24"), Size, 8), Hex("#2F7D22")),
            () => Coins("Ember", 1000, TextureFactory.Stripes(Hex("#FF8A3D"), Hex("#D1361B"), 4, false, Size), Hex("#A82A12")),
            () => Coins("Ocean", 1500, TextureFactory.Dots(Hex("#2F8FE0"), Hex("#E8F6FF"), 6, 0.24f, Size), Hex("#1C5FA8")),
            () => Ads("Grape", 2, 2000, TextureFactory.Checker(Hex("#B07CF0"), Hex("#6A2FB8"), 4, Size), Hex("#55239A")),
            () => Coins("Sunset", 2000, SkinPatterns.Sunset(Hex("#FFE066"), Hex("#FF9A3C"), Hex("#FF4F7B"), Hex("#A34DD0"), Hex("#5A1F7A"), Size), Hex("#D8456A")),
            () => Gems("Leopard", 5, SkinPatterns.Leopard(Hex("#EDB753"), Hex("#C7842C"), Hex("#33200F"), 5, 11, Size), Hex("#8A5418")),
            () => Coins("Tiger", 2500, SkinPatterns.ZigZag(Hex("#FF9A2E"), Hex("#2A1A12"), 4, 4, 0.32f, Size), Hex("#C25A0E")),
            () => Coins("Candy", 3000, SkinPatterns.Candy(Hex("#FF6FA8"), Hex("#FFF4F8"), Hex("#D91F58"), 4, Size), Hex("#D91F58")),
            () => Ads("Coral", 3, 3500, SkinPatterns.Rings(Hex("#FFE8D6"), Hex("#FF6F61"), Hex("#22B3A6"), 4, 2, Size), Hex("#D9483B")),
            () => Gems("Lava", 15, SkinPatterns.Lava(Hex("#8A3A22"), Hex("#4E1C12"), Hex("#FF6A1A"), Hex("#FFE27A"), 5, 23, Size), Hex("#C23A10"), emission: 0.25f),
            () => Coins("Camo", 4000, SkinPatterns.Camo(Hex("#A6C46A"), Hex("#5E8C3A"), Hex("#3D5A2A"), Hex("#C9B07A"), 31, Size), Hex("#4A6B2C")),
            () => Ads("Zebra", 5, 4500, SkinPatterns.WavyStripes(Hex("#F7F7F2"), Hex("#1E1E24"), 5, 2, 6f, Size), Hex("#3A3A44")),
            () => Coins("Honey", 5000, SkinPatterns.Honeycomb(Hex("#FFD54A"), Hex("#F29A1F"), Hex("#8A4E10"), 5, 6, Size), Hex("#C97A12")),
            () => Gems("Frost", 20, SkinPatterns.Argyle(Hex("#BFE9FF"), Hex("#7CC8F2"), Hex("#F4FBFF"), Hex("#2F7FC0"), 4, Size), Hex("#3A8FD0")),
            () => Coins("Rainbow", 6000, SkinPatterns.Rainbow(6, 0.75f, 1f, Size), Hex("#7A5AE0")),
            () => Gems("Galaxy", 30, SkinPatterns.Galaxy(Hex("#3A2E98"), Hex("#7048D8"), Hex("#E060C0"), Hex("#FFFFFF"), 41, Size), Hex("#2A1F70"), emission: 0.2f),
        };
        return new PlayerData { playerProfile = BuildAll(makers) };
    }

    // Skins are independent and each depends on its arguments alone, so a few plain threads build
    // them side by side without changing a pixel. Plain threads, because a cold thread pool and
    // its parallel loops cost more at startup than the work they would share.
    private static PlayerProfile[] BuildAll(Func<PlayerProfile>[] makers)
    {
        var skins = new PlayerProfile[makers.Length];
        int next = -1;
        ExceptionDispatchInfo? failure = null;
        void Work()
        {
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < makers.Length;)
                    skins[i] = makers[i]();
            }
            catch (Exception e)
            {
                // Rethrown on the calling thread; an escape here would end the process.
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }

        var threads = new Thread[Math.Clamp(Environment.ProcessorCount, 1, 8) - 1];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(Work) { IsBackground = true, Name = "SkinTable" };
            threads[t].Start();
        }
        Work();
        foreach (var thread in threads)
            thread.Join();
        failure?.Throw();
        return skins;
    }

    private static PlayerProfile Free(string name, Texture2D tex, Color rim) => Skin(name, tex, rim);

    private static PlayerProfile Coins(string name, int price, Texture2D tex, Color rim)
    {
        var s = Skin(name, tex, rim);
        s.playerPrice = price;
        return s;
    }

    private static PlayerProfile Gems(string name, int price, Texture2D tex, Color rim, float emission = 0f)
    {
        var s = Skin(name, tex, rim, emission);
        s.useDiamond = true;
        s.diamondPrice = price;
        return s;
    }

    // Ad skins also carry a coin price: the unlock credits it and then buys the skin with it,
    // and once one ad is watched the shop offers the skin for coins as well.
    private static PlayerProfile Ads(string name, int ads, int coins, Texture2D tex, Color rim)
    {
        var s = Skin(name, tex, rim);
        s.directWatchAd = true;
        s.watchAdUnlock = ads;
        s.playerPrice = coins;
        return s;
    }

    private static PlayerProfile Skin(string name, Texture2D tex, Color rim, float emission = 0f)
    {
        var material = new Material(name, Color.White, tex) { Emission = emission };
        return new PlayerProfile
        {
            name = name,
            playerTex = tex,
            playerSprite = SkinIcons.Icon(name + "Icon", tex, rim),
            materialForEnemy = material,
        };
    }

    private static Color Hex(string hex) => Color.FromHex(hex);
}
