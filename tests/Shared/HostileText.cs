using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Testing;

/// <summary>
/// Generators of the texts and bytes that stored files, remote bodies and scripts can hold after a crash, a bad
/// disk, a bad server or a careless hand: cut short, wrong types, huge and negative numbers, NaN, deep nesting,
/// long strings, duplicate keys, invalid UTF-8.
/// </summary>
public static class HostileText
{
    /// <summary>JSON scalars (and a few things that only look like JSON) that readers must survive.</summary>
    public static Gen<string> Scalar { get; } = Gen.OneOf(
        Gen.Elements(
            "null", "true", "false", "0", "-0", "1", "-1", "2147483647", "-2147483648", "2147483648", "-2147483649",
            "9223372036854775807", "9223372036854775808", "-9223372036854775809", "99999999999999999999999999999999",
            "1e400", "-1e400", "1e-400", "1.5", "-2.5e3", "0.0", "NaN", "-NaN", "Infinity", "-Infinity", "0x1F", "01",
            "\"\"", "\"a\"", "\"-1\"", "\"12\"", "\"null\"", "\"2030-01-01T00:00:00Z\"", "\"\\u0000\"", "\"\\ud800\"",
            "\"\\udc00\\ud800\"", "\"\\\"\"", "\"\\\\\"", "'single'", "undefined", "{}", "[]", "[null]", "{\"\":null}"),
        Gen.Choose(int.MinValue, int.MaxValue).Select(n => n.ToString(CultureInfo.InvariantCulture)),
        Gen.Choose(0, 200_000).Select(length => "\"" + new string('x', length) + "\""),
        ArbMap.Default.GeneratorFor<string>().Select(Quote));

    /// <summary>Small JSON values of any shape, nested a few levels.</summary>
    public static Gen<string> Value { get; } = Nested(3);

    /// <summary>Arrays and objects nested far deeper than any reader's default limit.</summary>
    public static Gen<string> Deep { get; } =
        from depth in Gen.Choose(1, 400)
        from objects in ArbMap.Default.GeneratorFor<bool>()
        select objects
            ? string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth)
            : new string('[', depth) + "1" + new string(']', depth);

    /// <summary>Any text at all, JSON or not.</summary>
    public static Gen<string> Noise { get; } = Gen.OneOf(
        ArbMap.Default.GeneratorFor<string>().Select(text => text ?? string.Empty),
        Gen.Elements("", " ", "\uFEFF", "\0", "//", "/*", "{", "[", "}", "]", "\"", "'", ",", ":", "{,}", "[,]", "{\"a\"}", "{\"a\":}"));

    /// <summary>The text of <paramref name="template"/> damaged in one of the ways a crash or a hand damages a file.</summary>
    public static Gen<string> Damage(string template) => Gen.OneOf(
        Gen.Choose(0, template.Length).Select(cut => template[..cut]),
        from start in Gen.Choose(0, template.Length)
        from length in Gen.Choose(0, Math.Min(40, template.Length - start))
        select template.Remove(start, length),
        from start in Gen.Choose(0, template.Length)
        from insert in Gen.OneOf(Scalar, Value, Noise, Gen.Elements(",", ":", "{", "}", "[", "]", "\"", "\\"))
        select template.Insert(start, insert),
        ReplaceValue(template),
        ReplaceValue(template).SelectMany(ReplaceValue),
        from start in Gen.Choose(0, template.Length)
        from length in Gen.Choose(0, Math.Min(200, template.Length - start))
        from at in Gen.Choose(0, template.Length)
        select template.Insert(at, template.Substring(start, length)));

    /// <summary>The UTF-8 of the texts, now and then with a byte order mark, broken sequences, NUL bytes, or nothing but noise.</summary>
    public static Gen<byte[]> Bytes(Gen<string> texts) => Gen.Frequency(
        (6, texts.Select(text => Encoding.UTF8.GetBytes(text))),
        (1, texts.Select(text => Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray())),
        (2, from text in texts
            from at in Gen.Choose(0, Encoding.UTF8.GetByteCount(text))
            from broken in Gen.Elements<byte[]>([0xFF], [0x80], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0], [0xE2, 0x82])
            select Insert(Encoding.UTF8.GetBytes(text), at, broken)),
        (1, ArbMap.Default.GeneratorFor<byte[]>().Select(bytes => bytes ?? [])));

    /// <summary>A JSON object of these members; a key may come twice.</summary>
    public static Gen<string> Object(Gen<string> keys, Gen<string> values) =>
        Gen.ListOf(Gen.Zip(keys, values)).Select(members => "{" + string.Join(",", members.Select(m => $"{Quote(m.Item1)}:{m.Item2}")) + "}");

    /// <summary>A JSON string literal of any text, escaped as a writer would.</summary>
    public static string Quote(string? text)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text ?? string.Empty)
        {
            _ = c switch
            {
                '"' => builder.Append("\\\""),
                '\\' => builder.Append("\\\\"),
                < ' ' => builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => builder.Append(c),
            };
        }

        return builder.Append('"').ToString();
    }

    /// <summary>A short readable form of bytes for a failure message.</summary>
    public static string Preview(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 300));
        return $"{bytes.Length} bytes: {text.ReplaceLineEndings("\\n")}{(bytes.Length > 300 ? "…" : "")}";
    }

    private static Gen<string> Nested(int depth) => depth == 0
        ? Scalar
        : Gen.Frequency(
            (5, Scalar),
            (1, Gen.ListOf(Nested(depth - 1)).Select(items => "[" + string.Join(",", items) + "]")),
            (1, Object(Gen.OneOf(Gen.Elements("a", "x", "y", ""), ArbMap.Default.GeneratorFor<string>()), Nested(depth - 1))));

    // Replaces one number, literal or string of the template by a hostile value, keeping the rest as it was.
    private static Gen<string> ReplaceValue(string template)
    {
        var spans = ValueSpans(template);
        if (spans.Count == 0)
        {
            return Gen.Constant(template);
        }

        return from index in Gen.Choose(0, spans.Count - 1)
               from value in Gen.Frequency((6, Scalar), (2, Value), (1, Deep))
               select template[..spans[index].Start] + value + template[spans[index].End..];
    }

    private static List<(int Start, int End)> ValueSpans(string text)
    {
        var spans = new List<(int Start, int End)>();
        for (var i = 0; i < text.Length;)
        {
            var c = text[i];
            if (c is '"' or '\'')
            {
                var end = i + 1;
                while (end < text.Length && text[end] != c)
                {
                    end += text[end] == '\\' ? 2 : 1;
                }

                end = Math.Min(end + 1, text.Length);

                // A string followed by a colon is a name; only values are replaced.
                var after = end;
                while (after < text.Length && text[after] == ' ')
                {
                    after++;
                }

                if (after >= text.Length || text[after] != ':')
                {
                    spans.Add((i, end));
                }

                i = end;
            }
            else if (char.IsAsciiDigit(c) || c == '-' || char.IsAsciiLetterLower(c))
            {
                var end = i;
                while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] is '-' or '+' or '.'))
                {
                    end++;
                }

                spans.Add((i, end));
                i = end;
            }
            else
            {
                i++;
            }
        }

        return spans;
    }

    private static byte[] Insert(byte[] bytes, int at, byte[] inserted) => [.. bytes.AsSpan(0, at), .. inserted, .. bytes.AsSpan(at)];
}
