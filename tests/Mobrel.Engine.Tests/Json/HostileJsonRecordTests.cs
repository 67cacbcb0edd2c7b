using Mobrel.Engine.Json;

namespace Mobrel.Engine.Tests.Json;

public sealed class HostileJsonRecordTests
{
    public sealed class KeyRecord
    {
        public string? ARKey;
    }

    [Fact]
    public void HalvesOfCharacterPairsRawOrEscapedAreARecordErrorNotAnyOtherException()
    {
        // Kept out of a theory table: the test runner cannot carry unpaired halves in its case names.
        string[] texts = ["{\"ARKey\":\"\ud83d\"}", "{\"ARKey\":\"\\ud800\"}", "{\"ARKey\":\"\\udfff\\ud800\"}", "{\"\ud800\":\"x\"}"];
        foreach (var text in texts)
        {
            var ex = Record.Exception(() => JsonRecords.Read<KeyRecord>(text));
            Assert.True(ex is null or JsonRecordException, $"{text}: {ex}");
        }
    }
}
