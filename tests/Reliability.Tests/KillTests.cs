using System.Text.Json;
using Xunit.Abstractions;

namespace CoilRush.Reliability.Tests;

/// <summary>
/// The real game, killed with SIGKILL at 20 drawn moments of autopilot play (seeded): at start-up,
/// anywhere in a level, just after a beaten level is counted, just after a collection's save.
/// After each kill the next start must load without a store error and without the backup, leave
/// no temporary file, pay exactly what the killed run's level still owed, and find coins, gems and
/// levels never gone back and every counted level paid.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Chains = 2;
    private const int KillsPerChain = 10;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-kill-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private int _owing;

    public KillTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>What the player has: as the next start's report gives it, or as a killed run left it on disk.</summary>
    private readonly record struct Progress(int Coins, int Gems, int Levels);

    /// <summary>
    /// A moment to kill at: once the run printed its <c>Count</c>-th line with <c>Line</c>, or once
    /// prefs.json on disk first holds one more level cleared (<c>Line</c> null, <c>Count</c> 1), or
    /// at once (both unset); then <c>DelayMs</c> later.
    /// </summary>
    private readonly record struct Moment(string? Line, int Count, int DelayMs)
    {
        public override string ToString() => (Line, Count) switch
        {
            (null, 0) => $"{DelayMs} ms after the start",
            (null, _) => $"{DelayMs} ms after a level's count reached the disk",
            _ => $"{DelayMs} ms after '{Line}' #{Count}",
        };

        // One level of the Debug build runs in about 2 s headless; its last 300 frames, from the
        // count to the collection's save, in some 20 ms (the count reaches the disk a second of
        // game time after it, and is alone there for some 10 ms), and the reload in some 200 ms.
        public static Moment Draw(Random r) => r.Next(10) switch
        {
            0 => new(null, 0, r.Next(100, 700)),
            1 or 2 or 3 => new("Scene loaded: Game", r.Next(1, 3), r.Next(0, 2000)),
            4 or 5 => new("Boss beaten:", 1, r.Next(0, 25)),
            6 or 7 => new(null, 1, r.Next(0, 5)),
            _ => new("Loading scene Game", 1, r.Next(0, 40)),
        };
    }

    /// <summary>Waits until prefs.json holds more than <paramref name="levels"/> levels cleared; false when the run ended first.</summary>
    private static bool WaitForCountOnDisk(GameProcess game, string data, int levels)
    {
        while (!game.HasExited)
        {
            try
            {
                if (OnDisk(data, out _).Levels > levels) return true;
            }
            catch (IOException) { } // between a save's two renames
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void KilledAtTwentyDrawnMomentsTheNextStartFindsNothingLostOrPaidTwice()
    {
        // Two chains of kills on data folders of their own, side by side: each one's next start
        // must follow its kill, but the chains need not wait for each other.
        var failures = new string?[Chains];
        Parallel.For(0, Chains, c => failures[c] = Chain(c));
        Assert.All(failures, f => Assert.True(f == null, f));
        // How many kills fell between a level's end and its payout (it varies with the machine's speed).
        _out.WriteLine($"{Chains * KillsPerChain} kills, {_owing} of them left a level owing its payout");
    }

    /// <summary>Null when every kill of this chain left a good save, else what went wrong.</summary>
    /// <summary>
    /// The save each chain starts from: a debt no upgrade price fits in and every skin owned, so
    /// the bot can buy nothing and coins, gems and levels can only grow, by the levels' payouts
    /// (a plain or multiplied collection) and whatever the free offers pay.
    /// </summary>
    private const int StartCoins = -1_000_000_000;

    private static void WriteStartSave(string data)
    {
        Directory.CreateDirectory(data);
        var owned = string.Concat(Enumerable.Range(0, 64).Select(i => $",\"ownPlayer{i}\":{{\"t\":\"i\",\"v\":1}}"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"version\":1,\"values\":{{\"ownCoins\":{{\"t\":\"i\",\"v\":{StartCoins}}}{owned}}}}}");
    }

    /// <summary>What a start says of the save store: errors about prefs.json, fixed values, failed writes, the backup taken.</summary>
    private static IEnumerable<string> StoreTrouble(string log) =>
        log.Split('\n').Where(l =>
            (l.Contains("[ERROR]", StringComparison.Ordinal) && (l.Contains("prefs.json", StringComparison.Ordinal) || l.Contains("Preferences", StringComparison.Ordinal)
                || l.Contains("Saved value", StringComparison.Ordinal) || l.Contains("Progress cannot be saved", StringComparison.Ordinal)))
            || l.Contains("from backup", StringComparison.Ordinal));

    private string? Chain(int chain)
    {
        var rand = new Random(18 + chain);
        var data = Path.Combine(_dir, "chain" + chain);
        WriteStartSave(data);
        var last = new Progress(StartCoins, 0, 0);
        for (int k = 0; k < KillsPerChain; k++)
        {
            var moment = Moment.Draw(rand);
            string where = $"chain {chain}, kill {k + 1} ({moment})";

            using (var game = GameProcess.Start("--headless", "--autopilot", "--levels", "50", "--seed", (1000 * chain + k).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data))
            {
                bool reached = moment switch
                {
                    { Line: { } line } => game.WaitForLine(line, moment.Count),
                    { Count: 1 } => WaitForCountOnDisk(game, data, last.Levels),
                    _ => true,
                };
                if (!reached) return $"{where}: the run ended before the moment:\n{game.Output}";
                Thread.Sleep(moment.DelayMs);
                if (!game.Kill()) return $"{where}: the run had ended by itself:\n{game.Output}";
            }

            var left = OnDisk(data, out var owed);
            if (owed != default) Interlocked.Increment(ref _owing);
            _out.WriteLine($"{where}: left {left} owing {owed}");
            var report = Path.Combine(_dir, $"next{chain}.json");
            var (code, output) = GameProcess.Run("--headless", "--frames", "1", "--data-dir", data, "--report", report);
            if (code != 0) return $"{where}: the next start exited with {code}:\n{output}";
            var log = File.ReadAllText(Path.Combine(data, "coilrush.log"));
            if (StoreTrouble(log).FirstOrDefault() is { } trouble) return $"{where}: the next start had trouble with the save: {trouble}\n{log}";
            if (Directory.GetFiles(data, "*.tmp").Length > 0) return $"{where}: a .tmp is left after the next start";

            var now = Reported(report);
            // The start pays what the killed run's level still owed, exactly that.
            var paidOnStart = new Progress(left.Coins + owed.Coins, left.Gems + owed.Gems, left.Levels);
            if (now != paidOnStart) return $"{where}: the killed run left {left} owing {owed}, the next start has {now}";
            if (now.Coins < last.Coins || now.Gems < last.Gems || now.Levels < last.Levels) return $"{where}: went back from {last} to {now}";
            // A beaten level pays at least 1000 coins and a gem, and the bot can spend neither.
            if (now.Gems < now.Levels || now.Coins - StartCoins < 1000L * now.Levels) return $"{where}: a counted level is not paid: {now}";
            last = now;
        }
        return null;
    }

    /// <summary>The main file as the kill left it (the defaults when there is none yet), and what it records as owed.</summary>
    private static Progress OnDisk(string data, out Progress owed)
    {
        var path = Path.Combine(data, "prefs.json");
        owed = default;
        if (!File.Exists(path)) throw new FileNotFoundException($"The start save is gone: {path}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var values = doc.RootElement.GetProperty("values");
        int Get(string key, int missing) => values.TryGetProperty(key, out var e) ? e.GetProperty("v").GetInt32() : missing;
        owed = new Progress(Get("owedCoins", 0), Get("owedGems", 0), 0);
        return new Progress(Get("ownCoins", 2000), Get("ownGems", 0), Get("thisLevel", 0));
    }

    private static Progress Reported(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        return new Progress(r.GetProperty("coins").GetInt32(), r.GetProperty("gems").GetInt32(), r.GetProperty("levelNumber").GetInt32());
    }
}
