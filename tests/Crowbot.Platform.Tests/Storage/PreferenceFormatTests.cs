/*
 * Checks the JSON form of saved preferences: an object with a format number, the values and a
 * checksum. The checksum is taken over the parsed entries and not over the text, so layout may
 * vary while a changed value is caught. The parsing tests go through Parse, which puts a real
 * checksum into the text; the others build their bytes directly. TryParse fills the dictionary it
 * is given and, when it refuses, explains why in its problem text.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class PreferenceFormatTests
{
    /// <summary>
    /// The entries whose checksum Parse inserts; a case meant to be valid must hold exactly these
    /// two.
    /// </summary>
    private static readonly Dictionary<string, int> Sample = new() { ["A"] = 1, ["B"] = -2 };

    /// <summary>
    /// Eight lower-case digits, padded with zeros, which is the form the file uses.
    /// </summary>
    private static string Crc(Dictionary<string, int> values) =>
        PreferenceFormat.Checksum(values).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Replaces CRC with the checksum of Sample, whatever values the text itself holds. A case with
    /// "B" set to -3 therefore carries a well-formed checksum that does not match.
    /// </summary>
    private static bool Parse(string text, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        return PreferenceFormat.TryParse(Encoding.UTF8.GetBytes(text.Replace("CRC", Crc(Sample))), values, out problem);
    }

    /// <summary>
    /// Compact, reordered with spaces and trailing newlines, led by a byte order mark, and with "A"
    /// written as an escape: four texts with one meaning.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}")]
    [InlineData("{ \"checksum\": \"CRC\", \"values\": { \"B\": -2, \"A\": 1 }, \"format\": 1 }\n\n")]
    [InlineData("\ufeff{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}")]
    [InlineData("{\"format\":1,\"values\":{\"\\u0041\":1,\"B\":-2},\"checksum\":\"CRC\"}")]
    public void Layout_order_and_escapes_do_not_matter(string text)
    {
        Assert.True(Parse(text, out var values, out string problem), problem);
        Assert.Equal(Sample, values);
    }

    /// <summary>
    /// Most cases carry Sample's correct checksum, so the fault under test is what gets them
    /// refused. The repeated "A" has the same value both times and is still refused, and 2147483648
    /// is one more than an int can hold. A null reason means that some message is required but its
    /// wording is left open.
    /// </summary>
    [Theory]
    [InlineData("[]", "does not start with a JSON object")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1", null)]
    [InlineData("{\"format\":2,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "format version 2")]
    [InlineData("{\"format\":\"1\",\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "\"format\" is not a whole number")]
    [InlineData("{\"format\":1,\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "\"format\" appears twice")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\",\"extra\":0}", "unknown entry \"extra\"")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "appears twice")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1.5,\"B\":-2},\"checksum\":\"CRC\"}", "not a 32-bit whole number")]
    [InlineData("{\"format\":1,\"values\":{\"A\":2147483648,\"B\":-2},\"checksum\":\"CRC\"}", "not a 32-bit whole number")]
    [InlineData("{\"format\":1,\"values\":{\"A\":\"1\",\"B\":-2},\"checksum\":\"CRC\"}", "not a 32-bit whole number")]
    [InlineData("{\"format\":1,\"values\":{\"A\":null,\"B\":-2},\"checksum\":\"CRC\"}", "not a 32-bit whole number")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2,\"\\u0001\":3},\"checksum\":\"CRC\"}", "invalid key")]
    [InlineData("{\"format\":1,\"values\":{\"\":3,\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "invalid key")]
    [InlineData("{\"format\":1,\"values\":[1,2],\"checksum\":\"CRC\"}", "\"values\" is not an object")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2}}", "\"checksum\" is missing")]
    [InlineData("{\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "\"format\" is missing")]
    [InlineData("{\"format\":1,\"checksum\":\"CRC\"}", "\"values\" is missing")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-3},\"checksum\":\"CRC\"}", "checksum does not match")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1},\"checksum\":\"CRC\"}", "checksum does not match")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"xyz\"}", "eight hexadecimal digits")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":7}", "eight hexadecimal digits")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}x", "not complete, valid JSON")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}{}", "not complete, valid JSON")]
    [InlineData("{\"format\":1,\"values\":{\"A\":1,\"B\":-2,},\"checksum\":\"CRC\"}", "not complete, valid JSON")]
    [InlineData("{\"format\":1,/* note */\"values\":{\"A\":1,\"B\":-2},\"checksum\":\"CRC\"}", "not complete, valid JSON")]
    [InlineData("", "the file is empty")]
    [InlineData("   ", null)]
    public void Anything_but_an_intact_file_is_refused_with_a_reason(string text, string? reason)
    {
        Assert.False(Parse(text, out _, out string problem));
        Assert.False(string.IsNullOrEmpty(problem));
        if (reason != null) Assert.Contains(reason, problem);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused()
    {
        byte[] data = Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"A?\":1},\"checksum\":\"00000000\"}");
        // The question mark holds a one-byte place in the key for 0xFF, a byte that never occurs
        // in valid UTF-8. A string could not carry it, as encoding would replace it.
        data[Array.IndexOf(data, (byte)'?')] = 0xFF;
        var values = new Dictionary<string, int>();
        Assert.False(PreferenceFormat.TryParse(data, values, out string problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void What_the_writer_writes_reads_back_exactly_with_keys_in_ordinal_order()
    {
        // The keys need escaping, differ only in case, look like a path or lie outside ASCII, and
        // the values include both ends of the int range.
        var values = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["b"] = 2, ["B"] = int.MinValue, ["\ud83d\udc13 rooster"] = int.MaxValue, ["a\"quote\\slash"] = 0, ["../x"] = -1,
        };
        var keys = new List<string>(values.Keys);
        // The writer is handed the key order separately from the values. Ordinal order puts "B"
        // before "b" on any machine, whatever its culture.
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it; before that the buffer may lack the end of the text.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            PreferenceFormat.Write(writer, keys, values);

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        Assert.True(PreferenceFormat.TryParse(buffer.WrittenSpan, read, out string problem), problem);
        Assert.Equal(values, read);

        string text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        int previous = -1;
        foreach (string key in keys)
        {
            // Encoded the way the writer does by default, since a key with a quote or the rooster
            // does not appear literally in the file.
            int at = text.IndexOf(JsonEncodedText.Encode(key).ToString(), StringComparison.Ordinal);
            // A missing key gives -1, which also fails here, even for the first key, because
            // previous starts at -1.
            Assert.True(at > previous, "key out of order: " + key);
            previous = at;
        }
    }

    [Fact]
    public void The_checksum_is_the_zip_crc_of_the_canonical_entries()
    {
        // Format 1 (01 00 00 00), then "A" 00 01 00 00 00: a fixed value guards against a silent change
        // of the algorithm, which would make every saved game look damaged.
        byte[] canonical = [1, 0, 0, 0, (byte)'A', 0, 1, 0, 0, 0];
        // The standard check value of CRC-32 for these nine digits. It pins the algorithm, while
        // the next assertion pins the bytes that are fed to it.
        Assert.Equal(0xCBF43926u, Crc32.Finish(Crc32.Append(Crc32.Initial, "123456789"u8)));
        Assert.Equal(Crc32.Finish(Crc32.Append(Crc32.Initial, canonical)),
            PreferenceFormat.Checksum(new Dictionary<string, int> { ["A"] = 1 }));
    }
}
