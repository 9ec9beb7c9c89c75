using System.Text.Json;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

public class SavePolicyTests
{
    public enum Moment { ASecondLater, FocusLoss, Shutdown }

    /// <summary>The coins as prefs.json on disk holds them; null while the file or the key is missing.</summary>
    private static int? SavedCoins(GameHarness g)
    {
        var path = Path.Combine(g.DataDir, "prefs.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("values").TryGetProperty("ownCoins", out var e) ? e.GetProperty("v").GetInt32() : null;
    }

    [Theory]
    [InlineData(Moment.ASecondLater)]
    [InlineData(Moment.FocusLoss)]
    [InlineData(Moment.Shutdown)]
    public void ACoinChangeReachesTheFileWithinASecondAtFocusLossAndAtShutdown(Moment moment)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(2); // whatever the start wrote is on disk
        var before = SavedCoins(g);

        MyPlayerPrefs.addCoins(250);
        var coins = MyPlayerPrefs.getCoins();
        g.Step();
        Assert.Equal(before, SavedCoins(g)); // a burst of changes waits to be one write

        switch (moment)
        {
            case Moment.ASecondLater:
                g.Seconds(1.5);
                break;
            case Moment.FocusLoss:
                g.World.SetApplicationFocus(false);
                g.Step();
                break;
            case Moment.Shutdown:
                GameBootstrap.Shutdown(g.World);
                break;
        }
        Assert.Equal(coins, SavedCoins(g));
    }
}
