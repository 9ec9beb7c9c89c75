using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class NumberFormatTests
{
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    public void TimeLabels(int seconds, string text) => Assert.Equal(text, StringFormatNumber.FormatTimeAbbreviated(seconds));
    // Past the texts made at first, the table grows and the earlier texts stay the same objects.
    [Theory]
    [InlineData(0, "0")]
    [InlineData(8191, "8191")]
    [InlineData(8192, "8192")]
    [InlineData(40000, "40000")]
    public void ScoreTexts(int score, string text)
    {
        var before = InGamePositionValue.ScoreText(7);
        Assert.Equal(text, InGamePositionValue.ScoreText(score));
        Assert.Same(InGamePositionValue.ScoreText(score), InGamePositionValue.ScoreText(score));
        Assert.Same(before, InGamePositionValue.ScoreText(7));
    }
    [Theory]
    [InlineData(0, "X0")]
    [InlineData(255, "X255")]
    [InlineData(256, "X256")]
    public void KillTexts(int kills, string text) => Assert.Equal(text, GameplayManager.KillText(kills));
}
