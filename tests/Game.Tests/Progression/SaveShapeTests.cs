/*
 * Feeds the damaged-save check with files whose text is JSON, or close to it, but whose structure
 * the store does not accept. Each row's bytes go to DamagedSaveTests.Check, which does the
 * checking.
 */
using System.Text;
using CoilRush.Testing;
using static CoilRush.Game.Tests.SaveFiles;

namespace CoilRush.Game.Tests.Progression;

/// <summary>Save files that parse as JSON, or nearly, but not as the store's: set aside like damaged ones, and a level plays.</summary>
public class SaveShapeTests
{
    /// <summary>
    /// The file is a delegate so that the large rows, such as 50 &lt;&lt; 20 = 52,428,800 bytes of
    /// filler, are built inside the test that uses them and not when the table is listed.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, bool> Shapes => new()
    {
        { "an array for a root", () => "[1,2,3]"u8.ToArray(), true },
        { "an array of values", () => "{\"version\":1,\"values\":[1]}"u8.ToArray(), true },
        { "an unknown version", () => "{\"version\":2,\"values\":{}}"u8.ToArray(), true },
        { "an entry that is no object", () => "{\"version\":1,\"values\":{\"ownCoins\":5}}"u8.ToArray(), true },
        { "an integer entry holding text", () => Values(Entry("ownCoins", "i", "\"5\"")), true },
        { "an integer past the int range", () => Values(Entry("ownCoins", "i", "99999999999")), true },
        { "a lone surrogate in a key", () => Values(Entry("own\\ud800", "i", "1")), true },
        { "nesting 100,000 deep", () => SaveFileGen.Nested(100_000), true },
        { "50 MB of junk after a good start", () => [.. "{\"version\":1,\"values\":{\""u8, .. Encoding.ASCII.GetBytes(new string('x', 50 << 20))], true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AFileOfTheWrongShapeIsSetAsideAndALevelPlays(string what, Func<byte[]> file, bool goodBackup) =>
        DamagedSaveTests.Check(what, file(), goodBackup);
}
