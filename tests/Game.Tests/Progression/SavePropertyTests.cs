using System.Numerics;
using CoilRush.Engine;
using CoilRush.Testing;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace CoilRush.Game.Tests.Progression;

/// <summary>
/// Whatever prefs.json holds, the game starts, the autopilot plays 600 frames without a fault, and
/// every value the game then holds is in its range. A case that ever fails here becomes a row of
/// the fixed tables (DamagedSaveTests, SaveValueTests, SaveLimitTests).
/// </summary>
public class SavePropertyTests
{
    // The game's keys, the indexed ones at a few indices (the skin table has 16 skins).
    private static readonly string[] Keys = SaveKeys.Schema.Keys
        .SelectMany(k => k.IsIndexed ? new[] { 0, 1, 5, 15, 16 }.Select(i => k.KeyAt(i)) : [k.Name])
        .ToArray();

    private static Arbitrary<SaveBytes> Files() => Gen.Frequency(
        (4, SaveFileGen.Json(Keys).Select(System.Text.Encoding.UTF8.GetBytes)),
        (1, SaveFileGen.Bytes(Keys))).Select(b => new SaveBytes(b)).ToArbitrary();

    [Property(MaxTest = 30, QuietOnSuccess = true)]
    public Property TheGameStartsAndPlaysAndHoldsOnlyValuesInRange() => Prop.ForAll(Files(), file =>
    {
        using var g = new GameHarness(prepareSave: s => File.WriteAllBytes(s.FilePath, file.Bytes));
        g.World.InputSystems.Add(new Autopilot());
        g.Step(600);

        Assert.Equal(0, g.World.Log.ExceptionsCaught);
        Assert.Empty(Autoplay.Errors(g, "Saved value", "Preferences"));
        var store = MyPlayerPrefs.store!;
        foreach (var key in store.Keys)
            Assert.Null(SaveKeys.Schema.Check(key, store.GetValue(key)!));

        var report = GameBootstrap.Report(g.World);
        Assert.InRange((int)report["levelNumber"]!, 0, SaveKeys.MaxLevelsCleared);
        Assert.InRange((int)report["gems"]!, 0, int.MaxValue);
        Assert.InRange((int)report["coins"]!, -SaveKeys.MaxUpgradePrice, int.MaxValue);
        Assert.InRange(g.Player.Level, 1, int.MaxValue);
        Assert.True(float.IsFinite(g.Player.startSpeed), $"speed {g.Player.startSpeed}");
        Assert.True(Finite(g.Player.Transform.Position), $"at {g.Player.Transform.Position}");
    });

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
