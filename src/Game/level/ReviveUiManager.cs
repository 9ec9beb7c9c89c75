using System.Collections;
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The revive offer: a ten-second countdown with a revive button (rewarded) and a refusal.</summary>
public sealed class ReviveUiManager : Behaviour
{
    public UIImage? fillerImage;
    public UIText? fillerText;
    public UIButton? reviveButton;
    public UIButton? noThanksButton;
    public bool isRevive;

    /// <summary>The countdown has not yet ended the offer (and no revival was granted).</summary>
    public bool isOpen { get; private set; }

    public const float Seconds = 10f;

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };
    private Action? _reward;

    protected override void Awake()
    {
        reviveButton?.OnClick.AddListener(reviveButtonClicked);
        noThanksButton?.OnClick.AddListener(noThanksClicked);
    }

    public void startTimer()
    {
        isOpen = true;
        // Fresh look for the frame the panel opens in; a second offer must not show the first one's 0.
        if (fillerImage != null) fillerImage.FillAmount = 1f;
        if (fillerText != null) fillerText.Text = Digits[10];
        StartCoroutine(countdown());
    }

    private IEnumerator countdown()
    {
        yield return null;
        isRevive = false;
        var t = Seconds;
        while (true)
        {
            t -= World.DeltaTime;
            if (fillerImage != null) fillerImage.FillAmount = t / Seconds;
            if (fillerText != null)
            {
                var whole = (int)t; // toward zero
                fillerText.Text = whole >= 0 && whole < Digits.Length ? Digits[whole] : whole.ToString(CultureInfo.InvariantCulture);
            }
            if (isRevive) yield break;
            yield return null;
            if (t <= 0f)
            {
                isOpen = false;
                GameplayManager.instance?.reviveTimeOut();
                yield break;
            }
        }
    }

    public void reviveButtonClicked()
    {
        AudioManager.instance?.playButton();
        if (MaxAdManager.Instance == null) { giveReviveReward(); return; }
        GameManager.instance?.ShowRewardedAd(_reward ??= giveReviveReward);
    }

    public void noThanksClicked()
    {
        AudioManager.instance?.playButton();
        isOpen = false;
        GameplayManager.instance?.reviveTimeOut();
    }

    public void giveReviveReward()
    {
        // A reward that arrives after the offer has closed would revive the snake behind the result board.
        if (!isOpen)
        {
            World.Log.Info("Revive reward arrived after the offer closed: ignored");
            return;
        }
        isRevive = true;
        isOpen = false;
        GameplayManager.instance?.revivePlayer();
    }
}
