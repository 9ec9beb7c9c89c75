using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>
/// The ad service alone: a world with the stand-ins (settings tuned per test, analytics.jsonl in
/// a folder of its own when asked) and the start-up scene's ad object, without any game scene.
/// </summary>
internal sealed class AdServiceWorld : IDisposable
{
    public AdServiceWorld(Action<ServiceSettings>? tune = null, bool files = false, int seed = 7)
    {
        if (files)
        {
            Dir = Path.Combine(Path.GetTempPath(), "coilrush-adservice-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
        }
        World = new World(seed);
        World.SetService(new Device(World));
        var settings = new ServiceSettings();
        tune?.Invoke(settings);
        Services = OutsideServices.Install(World, settings, Dir);
        var go = new GameObject(World, StartupScene.AdServiceName);
        Admob = go.AddComponent<AdmobManager>();
        Ads = go.AddComponent<MaxAdManager>();
    }

    public World World { get; }
    public OutsideServices Services { get; }
    public MaxAdManager Ads { get; }
    public AdmobManager Admob { get; }
    public string? Dir { get; }

    public void Seconds(double s) => World.StepSeconds(s);
    public void Step(int frames = 1) => World.Step(frames);

    public void Until(Func<bool> condition, double seconds, string what)
    {
        if (!World.StepUntil(condition, (int)Math.Ceiling(seconds * 60))) throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s");
    }

    /// <summary>MAX has initialised and every format has been set up (2.5 s after it).</summary>
    public AdServiceWorld Started()
    {
        Until(() => Services.Max.IsInitialized, 3, "MAX initialisation");
        Seconds(2.6);
        return this;
    }

    /// <summary>The log lines from the first that starts so (frames and texts).</summary>
    public List<LogLine> Lines(string startsWith) =>
        World.Log.Lines.Where(l => l.Text.StartsWith(startsWith, StringComparison.Ordinal)).ToList();

    public IReadOnlyList<string> AnalyticsLines => Services.Analytics.ReadLines();

    public void Dispose()
    {
        World.Dispose();
        if (Dir != null) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
