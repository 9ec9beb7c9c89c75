/*
 * Checks the texts made for times, scores, kills and levels, including that repeated requests for
 * a score or level return the same string object.
 */
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class NumberFormatTests
{
    /// <summary>
    /// Minutes are not carried into hours and may take three digits: 6000 s is 6000 / 60 = 100
    /// minutes, "100:00".
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    public void TimeLabels(int seconds, string text) => Assert.Equal(text, StringFormatNumber.FormatTimeAbbreviated(seconds));
    // Texts made at first and ones past them (kept while recent); the first ones stay the same objects.
    [Theory]
    [InlineData(0, "0")]
    [InlineData(8191, "8191")]
    [InlineData(8192, "8192")]
    [InlineData(16383, "16383")]
    [InlineData(16384, "16384")]
    [InlineData(40000, "40000")]
    [InlineData(-3, "-3")]
    public void ScoreTexts(int score, string text)
    {
        var before = InGamePositionValue.ScoreText(7);
        Assert.Equal(text, InGamePositionValue.ScoreText(score));
        // Same object, not merely equal text: asking again for an unchanged score must not build a
        // new string.
        Assert.Same(InGamePositionValue.ScoreText(score), InGamePositionValue.ScoreText(score));
        // The request in between, up to 40000, must not push out the text for 7.
        Assert.Same(before, InGamePositionValue.ScoreText(7));
    }
    [Theory]
    [InlineData(0, "X0")]
    [InlineData(255, "X255")]
    [InlineData(256, "X256")]
    [InlineData(-1, "X-1")]
    public void KillTexts(int kills, string text) => Assert.Equal(text, GameplayManager.KillText(kills));
    [Theory]
    [InlineData(1, "LV1")]
    [InlineData(12, "LV12")]
    [InlineData(8191, "LV8191")]
    [InlineData(8192, "LV8192")]
    [InlineData(40000, "LV40000")]
    [InlineData(-9, "LV-9")]
    public void LevelLabels(int level, string text)
    {
        // The rows cross 8191 to 8192 and include a negative level, so an index taken straight
        // from the level would fail here.
        Assert.Equal(text, SnakeBase.LevelLabel(level));
        Assert.Same(SnakeBase.LevelLabel(level), SnakeBase.LevelLabel(level));
    }
}
