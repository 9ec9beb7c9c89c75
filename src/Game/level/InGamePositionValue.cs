using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One row of the HUD ranking panel.</summary>
public sealed class InGamePositionValue : Component
{
    public UIText? playerNameText;
    public UIText? playerPosText;
    public UIText? playerScoreText;
    public UIImage? playerImage;

    public static readonly Color PlayerColor = new(0f, 0f, 1f, 1f);
    public static readonly Color OtherColor = new(1f, 1f, 1f, 1f);

    // Text is rewritten only when a value changes, so the once-a-second refresh rarely allocates.
    private int _pos = int.MinValue, _score = int.MinValue;

    public void setPlayerPos(bool ispLyer, int pos, string name, int score)
    {
        if (playerImage != null) playerImage.Color = ispLyer ? PlayerColor : OtherColor;
        var ink = ispLyer ? Ui.Text : Ui.Ink;
        if (playerNameText != null)
        {
            playerNameText.Text = name;
            playerNameText.Color = ink;
        }
        if (playerPosText != null)
        {
            if (pos != _pos) playerPosText.Text = SmallNumber(pos);
            playerPosText.Color = ink;
        }
        if (playerScoreText != null)
        {
            if (score != _score) playerScoreText.Text = ScoreText(score);
            playerScoreText.Color = ink;
        }
        _pos = pos;
        _score = score;
    }

    private static readonly string[] Small = new string[64];

    // Scores climb a few points at a time: the common texts are all made at once, on first use, so
    // a score change never makes a string.
    private static string[]? s_scoreTexts;
    private const int CachedScoreTexts = 8192;

    public static string ScoreText(int score)
    {
        if (score < 0) return score.ToString(CultureInfo.InvariantCulture);
        var texts = s_scoreTexts;
        if (texts == null || score >= texts.Length)
        {
            // Past the made ones: twice as many at once, so this happens a handful of times a run.
            var more = new string[Math.Max(CachedScoreTexts, Math.Max(score + 1, (texts?.Length ?? 0) * 2))];
            int have = texts?.Length ?? 0;
            if (texts != null) Array.Copy(texts, more, have);
            for (int i = have; i < more.Length; i++) more[i] = i.ToString(CultureInfo.InvariantCulture);
            s_scoreTexts = texts = more;
        }
        return texts[score];
    }

    private static string SmallNumber(int n) =>
        n >= 0 && n < Small.Length ? Small[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}
