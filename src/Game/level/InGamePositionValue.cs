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
            if (pos != _pos) playerPosText.Text = ScoreText(pos);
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

    // Scores climb a few points at a time: the common texts are made at once, on first use, so a
    // score change never makes a string. Ranks use the same texts.
    private static readonly LabelCache s_scoreTexts = new("", 16384);

    public static string ScoreText(int score) => s_scoreTexts.Get(score);
}
