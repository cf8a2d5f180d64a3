/*
 * Fixes the JSON dialect of the serializer: what it writes, which loose input it accepts and how
 * it reports bad text. Read throws a JsonException, while TryRead turns the same failures into
 * false with a non-empty message. Most tests use Sample as the target, and the last one feeds
 * thousands of damaged texts to TryRead to show that no exception escapes.
 */
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Serialization;
using Newtonsoft.Json;

namespace Cleargrid.Engine.Tests.Serialization;

public sealed class JsonTests
{
    [Fact]
    public void Writing_is_compact_with_fields_before_properties()
    {
        var sample = new Sample { Name = "a \"b\"", score = 3, rows = [1, 2] };

        Assert.Equal("{\"score\":3,\"rows\":[1,2],\"child\":null,\"Name\":\"a \\\"b\\\"\"}", Json.Write(sample));
        Assert.Equal("null", Json.Write(null));
        Assert.Equal("[0.5,\"x\",true]", Json.Write(new object[] { 0.5, "x", true }));
    }

    [Fact]
    public void Single_quoted_names_and_strings_and_comments_are_read()
    {
        // The name child has no quotes at all, so bare names are accepted beside single-quoted
        // ones.
        var sample = Json.Read<Sample>("/* saved */ {'score': 4, 'Name': 'say \"hi\"', child: {'score': 5}}");

        Assert.NotNull(sample);
        Assert.Equal(4, sample.score);
        Assert.Equal("say \"hi\"", sample.Name);
        Assert.Equal(5, sample.child!.score);
    }

    [Fact]
    public void Written_text_reads_back_and_date_like_strings_stay_strings()
    {
        var sample = new Sample { Name = "2030-01-01T00:00:00Z", score = -1, rows = [], child = new Sample { score = 2 } };
        // Sample has no value equality, so the round trip is compared as text.
        Assert.Equal(Json.Write(sample), Json.Write(Json.Read<Sample>(Json.Write(sample))));

        // With object as the target type nothing asks for a string, and Json.NET by default would
        // turn this text into a DateTime.
        var untyped = Json.Read<Dictionary<string, object>>("{\"when\":\"2030-01-01T00:00:00Z\"}");
        Assert.Equal("2030-01-01T00:00:00Z", untyped!["when"]);
    }

    /// <summary>
    /// The first three texts hold no value, which must count as an error and not as a null result.
    /// The others are cut off, of the wrong type, too large for an int, followed by extra text, or
    /// an array and an object in each other's place.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/* only a comment */")]
    [InlineData("{\"score\": 1")]
    [InlineData("{\"score\": \"many\"}")]
    [InlineData("{\"score\": 1e40}")]
    [InlineData("{\"score\": 1} trailing")]
    [InlineData("[1, 2]")]
    [InlineData("{\"rows\": {\"a\": 1}}")]
    public void Bad_text_throws_a_json_error_from_read_and_gives_false_from_try_read(string text)
    {
        Assert.ThrowsAny<JsonException>(() => Json.Read<Sample>(text));

        Assert.False(Json.TryRead<Sample>(text, out var value, out var error));
        Assert.Null(value);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_ragged_list_is_bad_text_for_a_rectangular_array()
    {
        // The rows have two elements and one, which no rectangular array can hold.
        Assert.False(Json.TryRead<int[,]>("[[1,1],[1]]", out _, out var error));
        Assert.NotEmpty(error);
        Assert.True(Json.TryRead<int[,]>("[[1,1],[0,1]]", out var map, out _));
        Assert.Equal(new[,] { { 1, 1 }, { 0, 1 } }, map);
    }

    [Fact]
    public void Try_read_gives_the_value_and_no_error_on_good_text()
    {
        Assert.True(Json.TryRead<Dictionary<string, string>>("{'a': 'b'}", out var value, out var error));
        Assert.Equal("b", value!["a"]);
        Assert.Equal("", error);
        // An int cannot be null, so this is a failure and not a silent 0.
        Assert.False(Json.TryRead<int>("null", out _, out _));
    }

    [Fact]
    public void Try_read_never_throws_on_mangled_text()
    {
        const string Good = "{\"score\":12,\"Name\":\"n\",\"rows\":[1,2,3],\"child\":{\"score\":1,\"rows\":null}}";
        // The fixed seed makes a failing round repeatable, and the assertion prints the text that
        // caused it.
        var random = new SeededRandom(314);
        var alphabet = "{}[]\",:'0123456789.-+eE truefalsn\\/*\u00e9\0".ToCharArray();
        for (var round = 0; round < 3000; round++)
        {
            var text = Good.ToCharArray().ToList();
            var edits = random.Range(1, 6);
            for (var i = 0; i < edits; i++)
            {
                // The text starts with 70 characters and loses at most five, so the range is never
                // empty and the index is always valid.
                var at = random.Range(0, text.Count);
                switch (random.Range(0, 3))
                {
                    case 0:
                        text.RemoveAt(at);
                        break;
                    case 1:
                        text.Insert(at, alphabet[random.Range(0, alphabet.Length)]);
                        break;
                    default:
                        text[at] = alphabet[random.Range(0, alphabet.Length)];
                        break;
                }
            }

            var mangled = new string(text.ToArray());
            var ok = Json.TryRead<Sample>(mangled, out _, out var error);
            // Some edits leave valid JSON, so success is allowed; only a failure without a message
            // is wrong.
            Assert.True(ok || error.Length > 0, mangled);
            _ = Json.TryRead<Dictionary<string, object>>(mangled, out _, out _);
        }
    }
}
