using Newtonsoft.Json;

namespace Cleargrid.Engine.Serialization;

/// <summary>
/// Passes JSON text on to a reader with every container that opens deeper than <c>maxDepth</c> levels emptied:
/// <c>[[[1]]]</c> cut at depth 1 reads as <c>[[]]</c>. A JSON reader keeps a record for each level it is inside and
/// gives up past its own depth limit, so one value nested a million deep would cost the whole text, or hundreds of
/// megabytes; here a level below the cut costs one character, and nothing recurses. Below the cut the text is only
/// checked for brackets that match: it is for texts whose deep values are thrown away unread.
/// </summary>
internal sealed class JsonDepthLimiter : TextReader
{
    private const int ChunkSize = 4096;

    private readonly TextReader _inner;
    private readonly int _maxDepth;
    private readonly char[] _chunk = new char[ChunkSize];
    private readonly char[] _single = new char[1];

    // The closing character each open level below the cut waits for.
    private readonly Stack<char> _closers = new();

    private int _chunkLength;
    private int _chunkPosition;
    private int _depth;
    private Lexing _lexing;
    private char _quote;

    public JsonDepthLimiter(TextReader inner, int maxDepth)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDepth);
        _inner = inner;
        _maxDepth = maxDepth;
    }

    // Brackets inside strings and comments are text, not structure.
    private enum Lexing
    {
        Plain,
        InString,
        Escaped,
        Slash,
        LineComment,
        BlockComment,
        BlockCommentStar,
    }

    public override int Read() => Read(_single, 0, 1) == 0 ? -1 : _single[0];

    public override int Read(char[] buffer, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - index);
        var written = 0;
        while (written < count)
        {
            if (_chunkPosition == _chunkLength)
            {
                _chunkLength = _inner.Read(_chunk, 0, ChunkSize);
                _chunkPosition = 0;
                if (_chunkLength == 0)
                {
                    break;
                }
            }

            var c = _chunk[_chunkPosition++];
            if (Passes(c))
            {
                buffer[index + written++] = c;
            }
        }

        return written;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Follows <paramref name="c"/> through the text's structure; true when the reader is to see it.</summary>
    private bool Passes(char c)
    {
        var shown = _depth <= _maxDepth;
        switch (_lexing)
        {
            case Lexing.InString:
                _lexing = c == '\\' ? Lexing.Escaped : c == _quote ? Lexing.Plain : Lexing.InString;
                return shown;
            case Lexing.Escaped:
                _lexing = Lexing.InString;
                return shown;
            case Lexing.LineComment:
                _lexing = c is '\r' or '\n' ? Lexing.Plain : Lexing.LineComment;
                return shown;
            case Lexing.BlockComment:
                _lexing = c == '*' ? Lexing.BlockCommentStar : Lexing.BlockComment;
                return shown;
            case Lexing.BlockCommentStar:
                _lexing = c switch { '/' => Lexing.Plain, '*' => Lexing.BlockCommentStar, _ => Lexing.BlockComment };
                return shown;
            case Lexing.Slash when c is '/' or '*':
                _lexing = c == '/' ? Lexing.LineComment : Lexing.BlockComment;
                return shown;
            case Lexing.Slash:
                // A lone slash is the reader's error to report; the character after it is plain text.
                _lexing = Lexing.Plain;
                break;
        }

        switch (c)
        {
            case '"' or '\'':
                _quote = c;
                _lexing = Lexing.InString;
                return shown;
            case '/':
                _lexing = Lexing.Slash;
                return shown;
            case '{':
                return Open('}');
            case '[':
                return Open(']');
            case '(':
                // A constructor's arguments are a level of their own to the reader.
                return Open(')');
            case '}' or ']' or ')':
                return Close(c);
            default:
                return shown;
        }
    }

    private bool Open(char closer)
    {
        _depth++;
        if (_depth <= _maxDepth)
        {
            return true;
        }

        _closers.Push(closer);
        return _depth == _maxDepth + 1;
    }

    private bool Close(char closer)
    {
        if (_depth <= _maxDepth)
        {
            // Above the cut the reader checks the structure itself.
            _depth = Math.Max(0, _depth - 1);
            return true;
        }

        if (_closers.Pop() != closer)
        {
            throw new JsonReaderException($"a '{closer}' nested {_depth} deep closes a level that it did not open");
        }

        _depth--;
        return _depth == _maxDepth;
    }
}
