using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The two mixers of the run, each exposing "vol" on its one group. Like mixer assets they belong to
/// the run, not to a scene, so a level reload keeps the volumes the settings last set.
/// </summary>
public sealed class GameMixers
{
    public readonly AudioMixerGroup music = new("Music");
    public readonly AudioMixerGroup sound = new("Sound");

    public static GameMixers For(World w)
    {
        var m = w.GetService<GameMixers>();
        if (m != null) return m;
        m = new GameMixers();
        w.SetService(m);
        return m;
    }
}
