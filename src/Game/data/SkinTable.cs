using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The skins the game ships with, each a procedural pattern.</summary>
public static class SkinTable
{
    public static PlayerData Build()
    {
        var list = new List<PlayerProfile>
        {
            Skin("Lime", TextureFactory.Scales(Color.FromHex("#7ED957"), Color.FromHex("#3E9B2F"))),
            Skin("Ember", TextureFactory.Stripes(Color.FromHex("#FF7A3D"), Color.FromHex("#C2361B"), 4, false)),
            Skin("Ocean", TextureFactory.Dots(Color.FromHex("#3DA5FF"), Color.FromHex("#E8F6FF"), 10, 0.09f)),
            Skin("Grape", TextureFactory.Checker(Color.FromHex("#9B5DE5"), Color.FromHex("#6A2FB8"), 4)),
        };
        return new PlayerData { playerProfile = list.ToArray() };
    }

    private static PlayerProfile Skin(string name, Texture2D tex)
    {
        var m = new Material(name) { Color = Color.White };
        m.SetTexture("_MainTex", tex);
        return new PlayerProfile { name = name, materialForEnemy = m };
    }
}
