using System.Text.Json;

namespace Dotweave.Flow;

/// <summary>
/// The text of GameData.json: one line of compact JSON with the record's nine keys in their
/// fixed order, read back by key name in any order.
/// </summary>
public static class GameDataJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = false };

    // Deeper than this is junk, not a saved game; the reader gives up instead of recursing.
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    public static byte[] Serialize(GameData data)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("levelDatas");
            foreach (var s in data.levelDatas) w.WriteNumberValue((int)s);
            w.WriteEndArray();
            w.WriteNumber("dateTicks", data.dateTicks);
            w.WriteNumber("currentDailyGift", data.currentDailyGift);
            w.WriteBoolean("wasRewardDailyGift", data.wasRewardDailyGift);
            w.WriteNumber("hints", data.hints);
            w.WriteNumber("skips", data.skips);
            w.WriteBoolean("wasRate", data.wasRate);
            w.WriteBoolean("haveMusic", data.haveMusic);
            w.WriteBoolean("haveSFX", data.haveSFX);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static string SerializeToString(GameData data) => System.Text.Encoding.UTF8.GetString(Serialize(data));

    /// <summary>
    /// Parses a saved game. Unknown keys are ignored and missing ones stay zero. Anything that is
    /// not this record (not JSON, not an object, a known key holding the wrong kind of value)
    /// fails with the reason in <paramref name="problem"/>.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out GameData data, out string problem)
    {
        data = new GameData();
        var bytes = utf8;
        if (bytes.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the file holds a {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                bool ok = p.Name switch
                {
                    "levelDatas" => ReadLevels(v, data.levelDatas),
                    "dateTicks" => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out data.dateTicks),
                    "currentDailyGift" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out data.currentDailyGift),
                    "wasRewardDailyGift" => ReadBool(v, out data.wasRewardDailyGift),
                    "hints" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out data.hints),
                    "skips" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out data.skips),
                    "wasRate" => ReadBool(v, out data.wasRate),
                    "haveMusic" => ReadBool(v, out data.haveMusic),
                    "haveSFX" => ReadBool(v, out data.haveSFX),
                    _ => true,
                };
                if (!ok)
                {
                    problem = $"\"{p.Name}\" holds {Describe(v)}";
                    data = new GameData();
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            data = new GameData();
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 in a key name surfaces here, when the name is decoded.
            problem = "it is not valid text: " + e.Message;
            data = new GameData();
            return false;
        }
        Sanitize(data);
        problem = "";
        return true;
    }

    private static bool ReadLevels(JsonElement v, List<LevelStaged> into)
    {
        if (v.ValueKind != JsonValueKind.Array) return false;
        // A key given twice counts once, as for the other fields: the last one wins.
        into.Clear();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
            into.Add((LevelStaged)i);
        }
        return true;
    }

    private static bool ReadBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static string Describe(JsonElement v)
    {
        var raw = v.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? v.ValueKind.ToString().ToLowerInvariant() : v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>
    /// Values the game itself never writes but a hand-edited or older file may hold. A level
    /// state other than the three known ones reads as locked, so nothing unearned opens; a
    /// negative stock reads as empty, so the counters never show a minus sign.
    /// </summary>
    private static void Sanitize(GameData data)
    {
        for (int i = 0; i < data.levelDatas.Count; i++)
            if (data.levelDatas[i] is < LevelStaged.Lock or > LevelStaged.Complete) data.levelDatas[i] = LevelStaged.Lock;
        if (data.hints < 0) data.hints = 0;
        if (data.skips < 0) data.skips = 0;
    }
}
