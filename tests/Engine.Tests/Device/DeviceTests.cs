/*
 * Checks three things about Device: which addresses OpenUrl passes on, how one vibration turns
 * into a fading shake offset, and how CameraShaker applies that offset to a camera. Most tests get
 * their device from Make, which swaps the clock for a settable number and the opener for a list,
 * so nothing real is launched or waited for. The camera test instead builds the device on a World
 * and lets the world's steps move time.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Devices;

public sealed class DeviceTests
{
    /// <summary>
    /// The device's clock and the returned setter capture the same local, so setClock moves time
    /// for a device that already exists. The clock starts at 10 and moves only through setClock.
    /// </summary>
    private static (Device device, List<string> opened, Log log, Action<double> setClock) Make()
    {
        double now = 10.0;
        var log = new Log();
        var opened = new List<string>();
        var d = new Device(() => now, log) { Opener = opened.Add };
        return (d, opened, log, t => now = t);
    }

    /// <summary>
    /// The opener gets the parsed form, not the typed text: a bare host gains its slash, and scheme
    /// and host become lower case while path, query and fragment stay as written.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a?b=c#d", "https://example.com/a?b=c#d")]
    [InlineData("market://details?id=com.coilrush.game", "market://details?id=com.coilrush.game")]
    public void AllowedAddresses_AreOpenedInTheirNormalForm(string url, string expected)
    {
        var (d, opened, log, _) = Make();
        Assert.True(d.OpenUrl(url));
        Assert.Equal(new[] { expected }, opened);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/privacy")]
    [InlineData("privacy.html")]
    [InlineData("; rm -rf ~")]
    [InlineData("https://example.com/; rm -rf ~")]
    [InlineData("https://example.com/\"&calc")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market:details?id=x")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("https:///nohost")]
    [InlineData("mailto:a@example.com")]
    public void OtherAddresses_AreRefusedWithAnErrorLine_AndNeverReachTheOpener(string? url)
    {
        var (d, opened, log, _) = Make();
        Assert.False(d.OpenUrl(url));
        // A false result alone is not enough; the empty list shows that the refusal came before
        // the opener was called.
        Assert.Empty(opened);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Refused to open address", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnOpener_OrWhenItFails_OpeningReportsFalseAndLogs()
    {
        var log = new Log();
        var d = new Device(() => 0, log);
        Assert.False(d.OpenUrl("https://example.com/"));
        // The opener's exception must stay inside OpenUrl, which turns it into false and a log
        // line carrying the message. With the earlier call that had no opener, that makes two
        // error lines.
        d.Opener = _ => throw new InvalidOperationException("no browser");
        Assert.False(d.OpenUrl("https://example.com/"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(log.Lines, l => l.Text.Contains("no browser", StringComparison.Ordinal));
    }

    [Fact]
    public void Vibrate_RaisesTheEvent_AndStartsAShakeThatDecaysToNothing()
    {
        var (d, _, _, setClock) = Make();
        int events = 0;
        d.Vibrated += () => events++;
        Assert.Equal(Vector3.Zero, d.CurrentShake(10f));
        Assert.Equal(0f, d.ShakeTimeLeft);

        d.Vibrate();
        Assert.Equal(1, events);
        Assert.Equal(1, d.VibrateCount);
        Assert.Equal(Device.ShakeDuration, d.ShakeTimeLeft, 4);

        var early = d.CurrentShake(10.02f);
        // CurrentShake works from the time passed in, while ShakeTimeLeft reads the clock, which
        // still stands at 10 here. The shake lasts 0.25 s (0.15 is left at 10.1), so 10.2 is near
        // its end and 10.26 is past it.
        var late = d.CurrentShake(10.2f);
        Assert.True(early.Length() > 0.01f);
        Assert.True(early.Length() <= Device.ShakeAmplitude * 1.5f);
        Assert.True(late.Length() < early.Length());
        Assert.Equal(Vector3.Zero, d.CurrentShake(10.26f));

        setClock(10.1);
        Assert.Equal(0.15f, d.ShakeTimeLeft, 4);
        setClock(11);
        Assert.Equal(0f, d.ShakeTimeLeft);
    }

    [Fact]
    public void TheShake_MovesAboutFromFrameToFrame()
    {
        var (d, _, _, _) = Make();
        d.Vibrate();
        // Six samples at 60 a second span 10.0 to about 10.083, well inside the shake, so none is
        // zero merely because it has ended.
        var offsets = Enumerable.Range(0, 6).Select(i => d.CurrentShake(10f + i / 60f)).ToArray();
        Assert.True(offsets.Distinct().Count() >= 5);
        // Not all to one side.
        Assert.Contains(offsets, o => o.X > 0);
        Assert.Contains(offsets, o => o.X < 0);
    }

    [Fact]
    public void CameraShaker_AddsOnlyItsOwnShareToTheCamera()
    {
        var w = new World(1);
        var device = new Device(w);
        w.SetService(device);
        var go = new GameObject(w, "cam");
        var cam = go.AddComponent<Camera>();
        var shaker = go.AddComponent<CameraShaker>();
        var other = new Vector3(0, 0, 5);
        // Stands for an offset written by someone else. The shaker has to add its share to this
        // value and later take back exactly that share, never overwrite the field.
        cam.ShakeOffset = other;

        w.Step(2);
        Assert.Equal(other, cam.ShakeOffset);

        device.Vibrate();
        w.Step();
        Assert.NotEqual(other, cam.ShakeOffset);
        Assert.True((cam.ShakeOffset - other).Length() <= Device.ShakeAmplitude * 1.5f);

        // 0.3 s outlasts the 0.25 s shake, so the shaker's share must be gone again.
        w.StepSeconds(0.3);
        Assert.Equal(other, cam.ShakeOffset);

        device.Vibrate();
        w.Step();
        // No step follows, so disabling must itself take the share out; otherwise the camera would
        // stay displaced.
        shaker.Enabled = false;
        Assert.Equal(other, cam.ShakeOffset);
    }
}
