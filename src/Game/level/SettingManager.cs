using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The settings panel: music, sound and vibration switches kept in the save store, and the rate and
/// privacy links. Music and sound act through the two mixer groups of <see cref="AudioManager"/>.
/// </summary>
public sealed class SettingManager : Behaviour
{
    public const float OnDb = 0f;
    public const float OffDb = -80f;

    public GameObject? musicOn;
    public GameObject? musicOff;
    public GameObject? soundOn;
    public GameObject? soundOff;
    public GameObject? viberaOn;
    public GameObject? viberaOff;

    /// <summary>The store page the rate link opens.</summary>
    public string rateUrl = "market://details?id=" + Device.DefaultPackageId;
    /// <summary>The privacy-policy page; a placeholder on a reserved domain until the build sets the real one.</summary>
    public string privacyUrl = "https://coilrush.example/privacy";

    protected override void Start() => updateSetting();

    public void musicButtonClicked()
    {
        MyPlayerPrefs.getMusic = Toggled(MyPlayerPrefs.getMusic);
        updateSetting();
    }

    public void soundButtonClicked()
    {
        MyPlayerPrefs.getSound = Toggled(MyPlayerPrefs.getSound);
        updateSetting();
    }

    public void vibButtonClicked()
    {
        MyPlayerPrefs.getViberation = Toggled(MyPlayerPrefs.getViberation);
        updateSetting();
    }

    // Anything but 1 counts as off, so it turns on.
    private static int Toggled(int stored) => stored != 1 ? 1 : 0;

    public void rateUsClciked() => Open(rateUrl);

    public void privacyClicked() => Open(privacyUrl);

    private void Open(string url)
    {
        var device = World.GetService<Device>();
        if (device == null)
        {
            World.Log.Error($"No device to open {url}");
            return;
        }
        device.OpenUrl(url);
    }

    /// <summary>Shows each switch's look and sets the mixers to 0 dB (on) or -80 dB (off).</summary>
    public void updateSetting()
    {
        var audio = AudioManager.instance;
        bool music = MyPlayerPrefs.getMusic == 1;
        Show(musicOn, musicOff, music);
        if (audio?.musicGroup != null) audio.musicGroup.SetFloat("vol", music ? OnDb : OffDb);
        else World.Log.Error("Music mixer group is missing");

        bool sound = MyPlayerPrefs.getSound == 1;
        Show(soundOn, soundOff, sound);
        if (audio?.soundGroup != null) audio.soundGroup.SetFloat("vol", sound ? OnDb : OffDb);
        else World.Log.Error("Sound mixer group is missing");

        Show(viberaOn, viberaOff, MyPlayerPrefs.getViberation == 1);
    }

    private static void Show(GameObject? on, GameObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    /// <summary>
    /// Puts the settings manager on <paramref name="panel"/> (a hidden screen) and dresses it: a row per
    /// switch with its label and two buttons in one place, the on look and the off look, both bound to
    /// the switch; and the rate and privacy links.
    /// </summary>
    public static SettingManager Attach(GameObject panel)
    {
        var w = panel.World;
        using var hold = w.HoldActivation();
        var m = panel.AddComponent<SettingManager>();
        var t = panel.Transform;
        var offColor = Color.FromHex("#6B7280");
        (GameObject on, GameObject off) Row(string label, float y, Action clicked)
        {
            Ui.Label(w, label + "Label", t, Ui.Center, -90f, y, 240f, 64f, label, 36f, align: TextAlign.Left);
            var on = Ui.Button(w, label + "On", t, Ui.Center, 140f, y, 150f, 64f, "ON", Ui.Good, clicked).GameObject;
            var off = Ui.Button(w, label + "Off", t, Ui.Center, 140f, y, 150f, 64f, "OFF", offColor, clicked).GameObject;
            return (on, off);
        }
        (m.musicOn, m.musicOff) = Row("MUSIC", -120f, m.musicButtonClicked);
        (m.soundOn, m.soundOff) = Row("SOUND", -40f, m.soundButtonClicked);
        (m.viberaOn, m.viberaOff) = Row("VIBRATION", 40f, m.vibButtonClicked);
        Ui.Button(w, "RateUs", t, Ui.Center, -120f, 125f, 220f, 60f, "RATE US", Color.FromHex("#4D7CFE"), m.rateUsClciked, 28f);
        Ui.Button(w, "Privacy", t, Ui.Center, 120f, 125f, 220f, 60f, "PRIVACY", Color.FromHex("#4D7CFE"), m.privacyClicked, 28f);
        var device = w.GetService<Device>();
        if (device != null) m.rateUrl = "market://details?id=" + device.PackageId;
        return m;
    }
}
