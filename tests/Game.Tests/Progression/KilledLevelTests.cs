using CoilRush.Engine;
using CoilRush.Game;
using CoilRush.Game.Tests.Level;

namespace CoilRush.Game.Tests.Progression;

/// <summary>
/// A kill leaves prefs.json as the last save wrote it. Whatever frame of a level's end that save
/// came from, the next start must find the level either not ended or ended with its whole payout,
/// counting what it still owes as paid by that start; and what is owed is paid once.
/// </summary>
public class KilledLevelTests
{
    public enum Ending { BossBeaten, KilledByBoss, ReviveDeclined }

    public enum Collection { Plain, Multiplied }

    private readonly record struct Progress(int Coins, int Gems, int Level, float Fill)
    {
        public static Progress Of(KeyValueStore s) =>
            new(s.GetInt("ownCoins", 2000), s.GetInt("ownGems", 0), s.GetInt("thisLevel", 0), s.GetFloat("carFillAmount", 0f));
    }

    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>Plays the level's end to the next level's menu, saving after every frame as if a kill could follow it.</summary>
    private static List<byte[]> SavesThroughTheEnd(GameHarness g, Ending ending, Collection collection)
    {
        var saves = new List<byte[]>();
        var store = g.World.GetService<KeyValueStore>()!;
        void Frames(double seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                g.Step();
                store.Save();
                var bytes = File.ReadAllBytes(store.FilePath);
                if (saves.Count == 0 || !saves[^1].AsSpan().SequenceEqual(bytes)) saves.Add(bytes);
            }
        }

        g.Play();
        g.Seconds(1);
        Boards.Calm(g);
        Frames(0.1);
        switch (ending)
        {
            case Ending.BossBeaten: Gp.beatTheBoss(); Frames(3.5); break; // the level counts at 2 s, the board at 3 s
            case Ending.KilledByBoss: Gp.KilledByBoss(); Frames(3.5); break;
            case Ending.ReviveDeclined: Boards.Die(g); Assert.True(UIPath.ClickButton(g.World, BoardScreens.NoThanksButton)); Frames(0.5); break;
        }
        Assert.Equal("result", Gp.phase);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton));
        Frames(1.5); // the quarter is saved as the fill completes
        var lc = Gp.levelComplete!;
        if (collection == Collection.Multiplied)
        {
            lc.mulBarFloat!.Kill();
            lc.coinMultiPlierBar!.value = 0.5f; // x5; no ad service, so paid at once
            Assert.True(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton));
        }
        else Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        Frames(2);
        Assert.Equal("menu", GameplayManager.instance!.phase);
        return saves;
    }

    [Theory]
    [InlineData(Ending.BossBeaten, Collection.Plain, 1000, 1)]
    [InlineData(Ending.BossBeaten, Collection.Multiplied, 5000, 1)]
    [InlineData(Ending.KilledByBoss, Collection.Plain, 700, 0)]
    [InlineData(Ending.KilledByBoss, Collection.Multiplied, 3500, 0)]
    [InlineData(Ending.ReviveDeclined, Collection.Plain, 1000, 0)]
    [InlineData(Ending.ReviveDeclined, Collection.Multiplied, 5000, 0)]
    public void AKillAtAnyFrameOfALevelsEndLeavesItUnendedOrWhollyPaid(Ending ending, Collection collection, int collected, int counted)
    {
        List<byte[]> saves;
        using (var g = new GameHarness()) saves = SavesThroughTheEnd(g, ending, collection);

        var before = new Progress(2000, 0, 0, 0f);
        // A kill before the collection's coins were saved: the next start pays the plain reward.
        var plain = new Progress(2000 + (ending == Ending.KilledByBoss ? 700 : 1000), 1, counted, 0.25f);
        var paid = plain with { Coins = 2000 + collected };
        var seen = new HashSet<Progress>();
        foreach (var save in saves)
        {
            using var next = new GameHarness(prepareSave: s => File.WriteAllBytes(s.FilePath, save));
            var store = next.World.GetService<KeyValueStore>()!;
            var found = Progress.Of(store);
            Assert.True(found == before || found == plain || found == paid, $"a kill left {found}; saved: {System.Text.Encoding.UTF8.GetString(save)}");
            Assert.False(OwedPayout.isOwed(store));
            Assert.DoesNotContain(next.World.Log.Lines, l => l.Level == LogLevel.Error);
            seen.Add(found);
        }
        // The saves cover both sides of the end, and the owed record was really met on the way.
        Assert.Contains(before, seen);
        Assert.Contains(paid, seen);
        Assert.Contains(saves, s => Owed(s) == plain.Coins - 2000);
    }

    private static int Owed(byte[] save)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(save);
        return doc.RootElement.GetProperty("values").TryGetProperty("owedCoins", out var e) ? e.GetProperty("v").GetInt32() : 0;
    }

    [Theory]
    // owed coins, gem, quarter; progress before; every skin owned → coins, gems, progress after the start
    [InlineData(1000, 1, 1, 0f, false, 3000, 1, 0.25f)]
    [InlineData(700, 1, 1, 0.5f, false, 2700, 1, 0.75f)]
    [InlineData(1000, 1, 1, 1f, false, 3000, 1, 0.25f)] // a bar the level before filled starts over, as the screen does
    [InlineData(1000, 0, 0, 0.5f, false, 3000, 0, 0.5f)] // the gem and the quarter were paid before the kill
    [InlineData(0, 0, 1, 0.25f, false, 2000, 0, 0.5f)]
    [InlineData(1000, 1, 1, 0.5f, true, 3000, 1, 0.5f)] // nothing left to win: the progress stays
    [InlineData(0, 0, 0, 0.5f, false, 2000, 0, 0.5f)] // nothing owed
    public void WhatALevelStillOwesIsPaidOnTheNextStartOnce(int coins, int gem, int quarter, float fill, bool allSkins, int coinsAfter, int gemsAfter, float fillAfter)
    {
        var dir = Path.Combine(Path.GetTempPath(), "coilrush-owed-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int start = 0; start < 2; start++)
            {
                using var g = new GameHarness(prepareSave: s =>
                {
                    if (start == 0)
                    {
                        s.SetInt("owedCoins", coins);
                        s.SetInt("owedGems", gem);
                        s.SetInt("owedCarFill", quarter);
                        s.SetFloat("carFillAmount", fill);
                        if (allSkins) for (int i = 0; i < PlayerData.Default.playerProfile.Length; i++) s.SetInt("ownPlayer" + i, 1);
                    }
                    else foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(Path.GetDirectoryName(s.FilePath)!, Path.GetFileName(f)), true);
                });
                var store = g.World.GetService<KeyValueStore>()!;
                Assert.Equal(new Progress(coinsAfter, gemsAfter, 0, fillAfter), Progress.Of(store));
                Assert.False(OwedPayout.isOwed(store));
                bool owed = coins != 0 || gem != 0 || quarter != 0;
                Assert.Equal(owed && start == 0 ? 1 : 0, g.World.Log.Lines.Count(l => l.Text.StartsWith("Paid the reward the last level still owed", StringComparison.Ordinal)));
                GameBootstrap.Shutdown(g.World);
                // The second start runs on what the first one saved.
                Directory.CreateDirectory(dir);
                File.Copy(store.FilePath, Path.Combine(dir, "prefs.json"), true);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AHandMadeDebtIsNoMoreThanAPlainCollection()
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("owedCoins", 1_000_000_000));
        Assert.Equal(3000, MyPlayerPrefs.getCoins());
        Assert.Contains(g.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("owedCoins = 1000000000", StringComparison.Ordinal));
    }
}
