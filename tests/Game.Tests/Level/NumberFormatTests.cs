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
}
