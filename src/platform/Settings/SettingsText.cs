using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace VoskarGame.Platform;

/// <summary>
/// The settings file's text: <c>{"ints": {...}, "floats": {...}, "config": {...}}</c>, indented JSON with one
/// setting a line. Reading is forgiving because players edit this file by hand: comments, trailing or missing
/// commas and repeated keys (the last one wins) are accepted, and a setting whose value is wrong is left out on
/// its own while every other setting is kept. Writing always gives strict JSON that any reader takes.
/// </summary>
internal static partial class SettingsText
{
    /// <summary>
    /// The largest file read, in bytes; a settings file is a few hundred bytes, so anything past this is not one.
    /// </summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// What bytes that are not UTF-8 read as: a noncharacter no editor writes, so a setting holding it is known to be
    /// damaged rather than silently renamed (they used to read as U+FFFD and be written back so).
    /// </summary>
    private const char Garble = '\uFFFF';

    private static readonly Encoding Utf8 =
        Encoding.GetEncoding("utf-8", EncoderFallback.ReplacementFallback, new DecoderReplacementFallback(Garble.ToString()));

    /// <summary>
    /// Whether <paramref name="bytes"/> can be a settings file, damaged or not: empty, blank or zeros (what a crash
    /// can leave), or text whose first sign, after comments, opens an object. Anything else is another program's file
    /// that a wrong path or link leads to, and is never moved or replaced.
    /// </summary>
    public static bool LooksLikeSettings(byte[] bytes)
    {
        var text = Utf8.GetString(bytes);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c) || c is '\0' or '\uFEFF') i++;
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
                while (i < text.Length && text[i] != '\n') i++;
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int close = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = close < 0 ? text.Length : close + 2;
            }
            else return c == '{';
        }
        return true;
    }

    /// <summary>A name as printed in a message: bytes that were not text show as '?'.</summary>
    private static string Shown(string s) => s.Replace(Garble, '?');

    public static SettingsParse Parse(byte[] bytes)
    {
        var text = Utf8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..]; // a byte-order mark from a Windows editor
        return new Reader(text).Document();
    }

    /// <summary>
    /// The file text for <paramref name="data"/>. Never throws: a float that is not finite or a key or text that is
    /// not well-formed Unicode is left out and named in <paramref name="skipped"/>.
    /// </summary>
    public static byte[] Write(SettingsData data, List<string> skipped)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer,
            new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (WellFormed(k)) w.WriteNumber(k, v);
                else skipped.Add("ints." + k);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in data.Floats.OrderBy(p => p.Key, StringComparer.Ordinal))
                // the writer gives the shortest text that reads back the same float
                if (WellFormed(k) && float.IsFinite(v)) w.WriteNumber(k, v);
                else skipped.Add($"floats.{k} ({v.ToString(CultureInfo.InvariantCulture)})");
            w.WriteEndObject();
            if (data.Config.Count > 0)
            {
                w.WriteStartObject("config");
                foreach (var (k, v) in data.Config.OrderBy(p => p.Key, StringComparer.Ordinal))
                    if (WellFormed(k) && WellFormed(v)) w.WriteString(k, v);
                    else skipped.Add("config." + k);
                w.WriteEndObject();
            }
            foreach (var (k, json) in data.Others)
            {
                if (!WellFormed(k)) { skipped.Add(k); continue; }
                w.WritePropertyName(k);
                w.WriteRawValue(json, skipInputValidation: false); // normalised when read, so this holds
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>True when <paramref name="s"/> has no unpaired surrogate, so it can be written as UTF-8.</summary>
    private static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(s[i])) return false;
        }
        return true;
    }

    [GeneratedRegex(@"^-?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex JsonNumber();

    private enum Tok { End, LBrace, RBrace, LBracket, RBracket, Colon, Comma, String, BadString, Bare }

    private enum Section { Ints, Floats, Config }

    /// <summary>A small hand-written reader, so that one bad line costs one setting and not the whole file.</summary>
    private sealed class Reader(string text)
    {
        private readonly string _s = text;
        private readonly SettingsData _data = new();
        private readonly List<string> _dropped = [];
        private int _pos;

        // The current token: kind, span in the text, decoded text of a string, and whether a line break came before it.
        private Tok _tok;
        private int _start, _end;
        private string _str = "";
        private bool _afterNewline;

        public SettingsParse Document()
        {
            Next();
            if (_tok != Tok.LBrace)
                return new SettingsParse(_data, ["the file does not hold a settings object"], Unreadable: true);
            Next();
            while (true)
            {
                switch (_tok)
                {
                    case Tok.End:
                        _dropped.Add("the file ends before its closing brace");
                        return Finish();
                    case Tok.RBrace:
                        return Finish(); // anything after the object is ignored
                    case Tok.Comma:
                        Next();
                        continue;
                    case Tok.String:
                        Member();
                        continue;
                    default:
                        _dropped.Add($"line {Line(_start)}: text that is not a setting");
                        SkipEntry();
                        continue;
                }
            }
        }

        private SettingsParse Finish()
        {
            const int Listed = 20;
            var dropped =
                _dropped.Count <= Listed ? _dropped : [.. _dropped.Take(Listed), $"and {_dropped.Count - Listed} more"];
            return new(_data, dropped, Unreadable: _data.Count == 0 && _dropped.Count > 0);
        }

        private void Member()
        {
            string key = _str;
            int line = Line(_start);
            Next();
            if (_tok != Tok.Colon)
            {
                _dropped.Add($"\"{key}\" (line {line}: no value)");
                SkipEntry();
                return;
            }
            Next();
            Section? section = key switch
            {
                "ints" => Section.Ints,
                "floats" => Section.Floats,
                "config" => Section.Config,
                _ => null
            };
            if (section is { } s)
            {
                if (_tok == Tok.LBrace)
                {
                    Next();
                    Entries(s, key);
                }
                else
                {
                    _dropped.Add($"\"{key}\" (line {line}: not a group of settings)");
                    SkipEntry();
                }
                return;
            }
            Other(key, line);
        }

        private void Entries(Section section, string name)
        {
            while (true)
            {
                switch (_tok)
                {
                    case Tok.End:
                        _dropped.Add($"the file ends inside \"{name}\"");
                        return;
                    case Tok.RBrace:
                        Next();
                        return;
                    case Tok.Comma:
                        Next();
                        continue;
                    case Tok.String:
                        Entry(section, name);
                        continue;
                    default:
                        _dropped.Add($"line {Line(_start)}: text that is not a setting");
                        SkipEntry();
                        continue;
                }
            }
        }

        private void Entry(Section section, string name)
        {
            string key = _str;
            string where = $"{name}.{key}";
            int line = Line(_start);
            Next();
            if (_tok != Tok.Colon)
            {
                _dropped.Add($"{where} (line {line}: no value)");
                SkipEntry();
                return;
            }
            Next();
            if (_tok is not (Tok.String or Tok.Bare))
            {
                _dropped.Add($"{where} (line {line}: not a single value)");
                SkipEntry();
                return;
            }
            bool isString = _tok == Tok.String;
            string raw = _s[_start.._end];
            string str = _str;
            Next();
            // A value counts only when something closes it: a comma, the closing brace or the next key. A file cut
            // off in the middle of "1234" must not read as 12.
            if (_tok is not (Tok.Comma or Tok.RBrace or Tok.String))
            {
                _dropped.Add($"{where} (line {line}: the value is cut off or followed by stray text)");
                SkipEntry();
                return;
            }
            if (!WellFormed(key) || key.Contains(Garble))
            {
                _dropped.Add($"{Shown(where)} (line {line}: the name is not valid UTF-8 text)");
                return;
            }
            string? problem = section switch
            {
                Section.Ints => ReadInt(key, raw, isString),
                Section.Floats => ReadFloat(key, raw, isString),
                _ => ReadConfig(key, raw, str, isString),
            };
            if (problem is not null) _dropped.Add($"{where} (line {line}: {problem})");
        }

        private string? ReadInt(string key, string raw, bool isString)
        {
            if (isString || !JsonNumber().IsMatch(raw)) return $"{raw} is not a whole number";
            double d = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (d != Math.Floor(d)) return $"{raw} is not a whole number";
            if (d < int.MinValue || d > int.MaxValue) return $"{raw} is out of range";
            _data.Ints[key] = (int)d;
            return null;
        }

        private string? ReadFloat(string key, string raw, bool isString)
        {
            if (isString || !JsonNumber().IsMatch(raw)) return $"{raw} is not a number";
            float f = (float)double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(f)) return $"{raw} is out of range";
            _data.Floats[key] = f;
            return null;
        }

        private string? ReadConfig(string key, string raw, string str, bool isString)
        {
            if (isString)
            {
                if (!WellFormed(str) || str.Contains(Garble)) return "the text is not valid UTF-8";
                _data.Config[key] = str;
                return null;
            }
            if (raw is "true" or "false" || JsonNumber().IsMatch(raw))
            {
                _data.Config[key] = raw;
                return null;
            }
            return $"{raw} is not a text";
        }

        /// <summary>A member this build does not know: kept as normalised JSON when it reads as JSON.</summary>
        private void Other(string key, int line)
        {
            if (_tok is Tok.End or Tok.RBrace or Tok.RBracket or Tok.Comma)
            {
                _dropped.Add($"\"{key}\" (line {line}: no value)");
                return;
            }
            int from = _start;
            int depth = 0;
            do
            {
                if (_tok == Tok.End) break;
                if (_tok is Tok.LBrace or Tok.LBracket) depth++;
                else if (_tok is Tok.RBrace or Tok.RBracket) depth--;
                Next();
            } while (depth > 0);
            string raw = _s[from..Math.Min(_start, _s.Length)];
            if (key.Contains(Garble) || raw.Contains(Garble))
            {
                _dropped.Add($"\"{Shown(key)}\" (line {line}: not valid UTF-8 text)");
                return;
            }
            try
            {
                var node = JsonNode.Parse(raw, null,
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                _data.SetOther(key, node is null ? "null" : node.ToJsonString());
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                _dropped.Add($"\"{key}\" (line {line}: not valid JSON)");
            }
        }

        /// <summary>
        /// Skips the rest of a broken entry: up to and over the next comma at this depth, or up to the closing brace,
        /// or up to a key that starts a new line (a missing comma must not cost the next setting too).
        /// </summary>
        private void SkipEntry()
        {
            int depth = 0;
            while (_tok != Tok.End)
            {
                if (depth == 0)
                {
                    if (_tok == Tok.Comma) { Next(); return; }
                    if (_tok == Tok.RBrace) return;
                    if (_tok == Tok.String && _afterNewline) return;
                }
                if (_tok is Tok.LBrace or Tok.LBracket) depth++;
                else if ((_tok is Tok.RBrace or Tok.RBracket) && depth > 0) depth--;
                Next();
            }
        }

        // Lines are asked for in reading order, so counting goes on from the last answer (a megabyte of rubbish
        // must not cost a scan from the top for every bad line).
        private int _linePos, _line = 1;

        private int Line(int at)
        {
            if (at < _linePos) (_linePos, _line) = (0, 1);
            for (; _linePos < at && _linePos < _s.Length; _linePos++) if (_s[_linePos] == '\n') _line++;
            return _line;
        }

        private void Next()
        {
            _afterNewline = SkipBlank();
            _start = _pos;
            if (_pos >= _s.Length)
            {
                _tok = Tok.End;
                _end = _pos;
                return;
            }
            char c = _s[_pos];
            Tok single = c switch
            {
                '{' => Tok.LBrace,
                '}' => Tok.RBrace,
                '[' => Tok.LBracket,
                ']' => Tok.RBracket,
                ':' => Tok.Colon,
                ',' => Tok.Comma,
                _ => Tok.End,
            };
            if (single != Tok.End)
            {
                _pos++;
                _tok = single;
            }
            else if (c == '"') ReadString();
            else
            {
                while (_pos < _s.Length && !EndsBare(_pos)) _pos++;
                _tok = Tok.Bare;
            }
            _end = _pos;
        }

        private bool EndsBare(int i)
        {
            char c = _s[i];
            return char.IsWhiteSpace(c) || c is '{' or '}' or '[' or ']' or ':' or ',' or '"'
                   || (c == '/' && i + 1 < _s.Length && _s[i + 1] is '/' or '*');
        }

        /// <summary>Skips white space and comments; true when a line break was among them.</summary>
        private bool SkipBlank()
        {
            bool newline = false;
            while (_pos < _s.Length)
            {
                char c = _s[_pos];
                if (c == '\n') { newline = true; _pos++; }
                else if (char.IsWhiteSpace(c)) _pos++;
                else if (c == '/' && _pos + 1 < _s.Length && _s[_pos + 1] == '/')
                {
                    while (_pos < _s.Length && _s[_pos] != '\n') _pos++;
                }
                else if (c == '/' && _pos + 1 < _s.Length && _s[_pos + 1] == '*')
                {
                    int close = _s.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                    int stop = close < 0 ? _s.Length : close + 2;
                    if (_s.AsSpan(_pos, stop - _pos).Contains('\n')) newline = true;
                    _pos = stop;
                }
                else break;
            }
            return newline;
        }

        private void ReadString()
        {
            var sb = new StringBuilder();
            bool bad = false;
            _pos++; // the opening quote
            while (true)
            {
                if (_pos >= _s.Length || _s[_pos] == '\n')
                {
                    _tok = Tok.BadString; // unterminated: the rest of the line is lost, not the rest of the file
                    return;
                }
                char c = _s[_pos++];
                if (c == '"') break;
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                if (_pos >= _s.Length) continue;
                char e = _s[_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u' when _pos + 4 <= _s.Length
                                  && int.TryParse(_s.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier,
                                      CultureInfo.InvariantCulture, out int code):
                        sb.Append((char)code);
                        _pos += 4;
                        break;
                    default: bad = true; break;
                }
            }
            _str = sb.ToString();
            _tok = bad ? Tok.BadString : Tok.String;
        }
    }
}
