using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using FsCheck;
using FsCheck.Fluent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class PrefsFileFuzzTests
{
    // A store as a played game leaves it: numbers, flags and record texts inside strings.
    private const string Played =
        "{\"Vibartion\":1,\"colorDrag0\":3,\"drag0\":\"{\\\"totalBlock\\\":2,\\\"size1\\\":2,\\\"size2\\\":1,\\\"weight\\\":6,"
        + "\\\"shapetype\\\":0,\\\"map\\\":[[1,1]],\\\"Point\\\":null}\",\"highscore\":1250,\"listSlots\":\"[{\\\"Point\\\":{\\\"x\\\":0,"
        + "\\\"y\\\":0},\\\"isActive\\\":true,\\\"spriteID\\\":2}]\",\"music\":0,\"saveScore\":-40,\"sound\":1,\"tutorial\":1}";

    private static readonly DateTimeOffset s_noon = new(2030, 5, 6, 12, 0, 0, TimeSpan.Zero);

    [Fuzz(600, Arbitrary = [typeof(Inputs)])]
    public void Any_file_opens_without_throwing_yields_only_its_own_values_and_is_never_lost(PrefsFile file)
    {
        using var folder = new TemporaryFolder();
        var clock = new SteppedClock(s_noon);
        File.WriteAllBytes(folder[FileKeyValueStore.FileName], file.Bytes);
        var read = Reference(file.Bytes);

        var store = new FileKeyValueStore(folder.Path, new MemoryLog(), clock);
        foreach (var key in store.Keys)
        {
            Assert.True(read?[key] is JValue value && SameValue(store, key, value), $"\"{key}\" was not read from the file as it stands there");
        }

        // A file that is one JSON object keeps every integer and string it holds, however deep its other values go.
        foreach (var (key, token) in read ?? [])
        {
            Assert.True(token is not JValue value || !Keepable(value) || SameValue(store, key, value), $"\"{key}\" was not read from a file that is one JSON object");
        }

        store.SetInt("played", 1);
        store.Save();
        clock.Now += TimeSpan.FromSeconds(1);
        var reopened = new FileKeyValueStore(folder.Path, new MemoryLog(), clock);
        Assert.Equal(store.Keys.Order(StringComparer.Ordinal), reopened.Keys.Order(StringComparer.Ordinal));

        // The original bytes survive whole beside the store, unless every value in them lives on in the new file.
        var keptAside = Directory.EnumerateFiles(folder.Path, FileKeyValueStore.FileName + FileKeyValueStore.AsideMarker + "*")
            .Any(aside => File.ReadAllBytes(aside).AsSpan().SequenceEqual(file.Bytes));
        if (!keptAside)
        {
            Assert.NotNull(read);
            foreach (var (key, token) in read)
            {
                Assert.True(token is JValue value && SameValue(reopened, key, value), $"\"{key}\" was dropped without a copy of the file");
            }
        }
    }

    /// <summary>What a plain JSON reader finds in the bytes, or null when they are not one JSON object.</summary>
    private static JObject? Reference(byte[] bytes)
    {
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
            // No depth limit: a value nested past any limit is still a value of the file, and the store must drop it alone.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = null };
            var read = JObject.Load(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    return null;
                }
            }

            return read;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool Keepable(JValue value) => value.Value is string or long and >= int.MinValue and <= int.MaxValue;

    private static bool SameValue(FileKeyValueStore store, string key, JValue value) => value.Value switch
    {
        long number when number is >= int.MinValue and <= int.MaxValue => store.HasKey(key) && store.GetInt(key, ~(int)number) == number,
        string text => store.HasKey(key) && store.GetString(key, text + "\0") == text,
        _ => false,
    };

    public sealed record PrefsFile(byte[] Bytes)
    {
        public override string ToString() => HostileText.Preview(Bytes);
    }

    public static class Inputs
    {
        public static Arbitrary<PrefsFile> PrefsFiles() => HostileText.Bytes(Gen.Frequency(
                (6, HostileText.Damage(Played)),
                (2, HostileText.Object(Gen.Elements("highscore", "tutorial", "sound", "listSlots", "drag0", "x"), HostileText.Value)),
                (1, HostileText.Deep),
                (1, HostileText.Noise)))
            .Select(bytes => new PrefsFile(bytes))
            .ToArbitrary();
    }
}
