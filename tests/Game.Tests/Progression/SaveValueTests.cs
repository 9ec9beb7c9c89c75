using static CoilRush.Game.Tests.SaveFiles;

namespace CoilRush.Game.Tests.Progression;

/// <summary>Valid save files with a value no play makes: it is fixed with one log line and a level plays.</summary>
public class SaveValueTests
{
    public static TheoryData<string, byte[]> Files => new()
    {
        { "a start speed of 1e30", Values(Entry("playerStartSpeed", "f", "\"1e30\"")) },
        { "a start speed of 1e400 (infinity)", Values(Entry("playerStartSpeed", "f", "\"1e400\"")) },
        { "a start speed of NaN", Values(Entry("playerStartSpeed", "f", "\"NaN\"")) },
        { "a start speed of -1e30 as a number", Values(Entry("playerStartSpeed", "f", "-1e30")) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheValueIsFixedWithOneLineAndALevelPlays(string what, byte[] file)
    {
        _ = what;
        StartsAndPlaysALevel(file, ["Saved value playerStartSpeed"]);
    }
}
