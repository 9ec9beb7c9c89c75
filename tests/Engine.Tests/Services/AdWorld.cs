/*
 * Gives each ad and analytics test a fresh World with the outside services installed, plus helpers
 * to step time, read the ad card and record events. The constructor applies the test's settings
 * before installing the services, then the test calls InitMax if it needs MAX ready, and Record
 * before the events it wants to see. Recorded events go into the one Events list in the order they
 * are raised, so tests can check order across several ads. Dispose ends the world and removes its
 * folder.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Services;

/// <summary>
/// A small world with the stand-ins installed, on a 1280 × 720 screen, and a record of the events
/// the tests subscribe to, as "Format.Event" or "Format.Event:detail".
/// </summary>
internal sealed class AdWorld : IDisposable
{
    /// <summary>
    /// Well-formed ids; the same digits with capital letters are rejected as malformed.
    /// </summary>
    public const string MaxUnit = "0123456789abcdef";
    public const string MaxUnit2 = "fedcba9876543210";
    public const string AdMobUnit = "ca-app-pub-1234567890123456/1234567890";
    public static readonly string SdkKey = new('k', 86);

    public AdWorld(Action<ServiceSettings>? tune = null, bool files = false, int seed = 7)
    {
        // A folder of its own, named by a new GUID, keeps tests that run side by side out of each
        // other's files. Without files, Dir stays null.
        if (files)
        {
            Dir = Path.Combine(Path.GetTempPath(), "coilrush-ads-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
        }
        World = new World(seed);
        World.Input.ScreenSize = new Vector2(1280, 720);
        var settings = new ServiceSettings();
        tune?.Invoke(settings);
        Services = OutsideServices.Install(World, settings, Dir);
    }

    public World World { get; }
    public OutsideServices Services { get; }
    public MaxAds Max => Services.Max;
    public AdMobAds AdMob => Services.AdMob;
    public string? Dir { get; }
    public List<string> Events { get; } = new();

    public void Seconds(double s) => World.StepSeconds(s);
    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>
    /// Sets the valid key, replacing any set before, and steps just past the initialisation time. A
    /// test that wants a bad key has to set it after this call.
    /// </summary>
    public AdWorld InitMax()
    {
        Max.SetSdkKey(SdkKey);
        Max.InitializeSdk();
        Seconds(MaxAds.InitSeconds + 0.1);
        return this;
    }

    /// <summary>Writes down every MAX event of the format.</summary>
    public AdWorld Record(MaxAdEvents e)
    {
        var f = e.Format;
        e.Loaded += (u, i) => Events.Add($"{f}.Loaded");
        e.LoadFailed += (u, err) => Events.Add($"{f}.LoadFailed:{err.Code}");
        e.Displayed += (u, i) => Events.Add($"{f}.Displayed");
        e.DisplayFailed += (u, err, i) => Events.Add($"{f}.DisplayFailed:{err.Code}");
        e.Clicked += (u, i) => Events.Add($"{f}.Clicked");
        e.Hidden += (u, i) => Events.Add($"{f}.Hidden");
        e.RevenuePaid += (u, i) => Events.Add($"{f}.RevenuePaid:{i.Revenue}");
        e.RewardReceived += (u, r, i) => Events.Add($"{f}.RewardReceived");
        return this;
    }

    /// <summary>Writes down every event of an AdMob-like full-screen ad.</summary>
    public void Record(AdMobFullScreenAd ad)
    {
        var f = ad.Format;
        ad.FullScreenContentOpened += () => Events.Add($"{f}.Opened");
        ad.ImpressionRecorded += () => Events.Add($"{f}.Impression");
        ad.Paid += v => Events.Add($"{f}.Paid:{v.Value}");
        ad.Clicked += () => Events.Add($"{f}.Clicked");
        ad.FullScreenContentClosed += () => Events.Add($"{f}.Closed");
        ad.FullScreenContentFailed += e => Events.Add($"{f}.Failed:{e.Code}");
    }

    public bool CardShown => UIPath.IsShown(World, "AdOverlay/Card");
    public bool CloseShown => UIPath.IsShown(World, "AdOverlay/Card/Panel/Close");
    /// <summary>
    /// Reads the text object directly, so check CardShown first: the card has to exist.
    /// </summary>
    public string Countdown => UIPath.Text(World, "AdOverlay/Card/Panel/Countdown")!.Text;

    /// <summary>Uses the card's close control as the user would.</summary>
    public bool ClickClose() => UIPath.ClickButton(World, "AdOverlay/Card/Panel/Close");

    public void Dispose()
    {
        World.Dispose();
        // The world goes first, then its folder. A folder that is still in use is left behind
        // rather than failing the test.
        if (Dir != null) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
