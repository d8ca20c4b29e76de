using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Crowbot.Platform.Storage;

/// <summary>
/// The preference file: a small JSON object a person can read,
/// <code>
/// {
///   "format": 1,
///   "values": { "CurrentLevel": 2, "LevelPoints": 640 },
///   "checksum": "5d0c4e2a"
/// }
/// </code>
/// The checksum is a CRC-32 of the format number and of every entry in ordinal key order, so a file
/// that was cut short, overwritten with garbage or edited by hand is recognised as not ours, while
/// re-indenting or reordering it is harmless. Reading is strict: anything unexpected is a damaged file.
/// </summary>
internal static class PreferenceFormat
{
    public const int Version = 1;

    /// <summary>Far beyond anything the game writes; a bigger file is not ours and is not read into memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string EndsEarly = "it ends before the object is complete";

    private static readonly JsonEncodedText FormatName = JsonEncodedText.Encode("format");
    private static readonly JsonEncodedText ValuesName = JsonEncodedText.Encode("values");
    private static readonly JsonEncodedText ChecksumName = JsonEncodedText.Encode("checksum");

    /// <summary>Writes the whole file. <paramref name="sortedKeys"/> must be in ordinal order.</summary>
    public static void Write(Utf8JsonWriter writer, List<string> sortedKeys, Dictionary<string, int> values)
    {
        uint crc = Start();
        writer.WriteStartObject();
        writer.WriteNumber(FormatName, Version);
        writer.WriteStartObject(ValuesName);
        for (int i = 0; i < sortedKeys.Count; i++)
        {
            string key = sortedKeys[i];
            int value = values[key];
            writer.WriteNumber(key, value);
            crc = AppendEntry(crc, key, value);
        }
        writer.WriteEndObject();
        Span<char> hex = stackalloc char[8];
        Crc32.Finish(crc).TryFormat(hex, out _, "x8", CultureInfo.InvariantCulture);
        writer.WriteString(ChecksumName, hex);
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/> (which must be empty). Returns false with a
    /// one-phrase reason when the file is not a complete, intact preference file; <paramref name="into"/>
    /// may then hold part of what was read.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, Dictionary<string, int> into, out string problem)
    {
        if (data.Length == 0) return Fail("the file is empty", out problem);
        // Editors on some systems add a byte order mark; it carries no meaning here.
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF) data = data[3..];

        var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = 4 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return Fail("it does not start with a JSON object", out problem);

            bool haveFormat = false, haveValues = false, haveChecksum = false;
            uint storedChecksum = 0;
            while (true)
            {
                if (!reader.Read()) return Fail(EndsEarly, out problem);
                if (reader.TokenType == JsonTokenType.EndObject) break;
                // The reader itself guarantees a property name here inside an object.
                if (reader.ValueTextEquals(FormatName.EncodedUtf8Bytes))
                {
                    if (haveFormat) return Fail("\"format\" appears twice", out problem);
                    haveFormat = true;
                    if (!reader.Read()) return Fail(EndsEarly, out problem);
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int format))
                        return Fail("\"format\" is not a whole number", out problem);
                    if (format != Version)
                        return Fail("format version " + format + " is not supported (this game reads version " + Version + ")", out problem);
                }
                else if (reader.ValueTextEquals(ValuesName.EncodedUtf8Bytes))
                {
                    if (haveValues) return Fail("\"values\" appears twice", out problem);
                    haveValues = true;
                    if (!reader.Read()) return Fail(EndsEarly, out problem);
                    if (reader.TokenType != JsonTokenType.StartObject)
                        return Fail("\"values\" is not an object", out problem);
                    while (true)
                    {
                        if (!reader.Read()) return Fail(EndsEarly, out problem);
                        if (reader.TokenType == JsonTokenType.EndObject) break;
                        string key = reader.GetString()!;
                        string? keyProblem = PreferenceKeys.Check(key);
                        if (keyProblem != null)
                            return Fail("it holds an invalid key " + PreferenceKeys.Describe(key) + " (" + keyProblem + ")", out problem);
                        if (!reader.Read()) return Fail(EndsEarly, out problem);
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                            return Fail("the value of " + PreferenceKeys.Describe(key) + " is not a 32-bit whole number", out problem);
                        if (!into.TryAdd(key, value))
                            return Fail("the key " + PreferenceKeys.Describe(key) + " appears twice", out problem);
                    }
                }
                else if (reader.ValueTextEquals(ChecksumName.EncodedUtf8Bytes))
                {
                    if (haveChecksum) return Fail("\"checksum\" appears twice", out problem);
                    haveChecksum = true;
                    if (!reader.Read()) return Fail(EndsEarly, out problem);
                    string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                    if (text is null || text.Length != 8
                        || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out storedChecksum))
                        return Fail("\"checksum\" is not eight hexadecimal digits", out problem);
                }
                else
                {
                    return Fail("it has an unknown entry \"" + reader.GetString() + "\"", out problem);
                }
            }

            // Anything but white space after the closing brace makes the reader throw.
            if (reader.Read()) return Fail("there is more after the end of the object", out problem);

            if (!haveFormat) return Fail("\"format\" is missing", out problem);
            if (!haveValues) return Fail("\"values\" is missing", out problem);
            if (!haveChecksum) return Fail("\"checksum\" is missing", out problem);

            uint actual = Checksum(into);
            if (actual != storedChecksum)
                return Fail("the checksum does not match its contents (stored " + storedChecksum.ToString("x8", CultureInfo.InvariantCulture)
                    + ", computed " + actual.ToString("x8", CultureInfo.InvariantCulture) + ")", out problem);
        }
        catch (JsonException e)
        {
            return Fail("it is not complete, valid JSON (" + e.Message + ")", out problem);
        }
        catch (InvalidOperationException e)
        {
            // GetString on text that is not valid UTF-8.
            return Fail("it holds text that cannot be decoded (" + e.Message + ")", out problem);
        }

        problem = "";
        return true;
    }

    /// <summary>The checksum of a set of values, as the file stores it.</summary>
    public static uint Checksum(Dictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        uint crc = Start();
        for (int i = 0; i < keys.Count; i++) crc = AppendEntry(crc, keys[i], values[keys[i]]);
        return Crc32.Finish(crc);
    }

    private static uint Start()
    {
        Span<byte> version = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(version, Version);
        return Crc32.Append(Crc32.Initial, version);
    }

    private static uint AppendEntry(uint crc, string key, int value)
    {
        // Keys hold no control characters, so the zero byte cannot occur inside one and separates it
        // from its value unambiguously. A valid key is at most three UTF-8 bytes per character.
        Span<byte> entry = stackalloc byte[PreferenceKeys.MaxLength * 3 + 5];
        int length = Encoding.UTF8.GetBytes(key, entry);
        entry[length] = 0;
        BinaryPrimitives.WriteInt32LittleEndian(entry.Slice(length + 1), value);
        return Crc32.Append(crc, entry[..(length + 5)]);
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
