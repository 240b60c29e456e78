using Deck.Engine.Platform;

namespace Deck.Engine.Tests;

public class GameLogTests
{
    [Theory]
    [InlineData("name Ali\0ce", "name Ali\\u0000ce")]
    [InlineData("name Bob\nwarning: forged line", "name Bob\\u000Awarning: forged line")]
    [InlineData("colour \u001b[31mred", "colour \\u001B[31mred")]
    [InlineData("ﻢﯾﺮﻣ and plain text", "ﻢﯾﺮﻣ and plain text")]
    public void A_message_quoting_control_characters_stays_one_readable_line_in_the_file(string message, string written)
    {
        var path = Path.Combine(Path.GetTempPath(), "deck-log-" + Guid.NewGuid().ToString("N"), "deck.log");
        try
        {
            // The log is disposed before the file is read back; Recent is checked while it is
            // still open.
            using (var log = new GameLog(path, echoToConsole: false))
            {
                log.Info(message);
                Assert.Equal(written, log.Recent[^1]);
            }

            Assert.Equal(written + Environment.NewLine, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
