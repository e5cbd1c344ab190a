using System.Text;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Text;

/// <summary>
/// The tags a label understands: <c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> and <c>&lt;link=id&gt;</c> (the id may be
/// quoted), each closed by its end tag; tags nest. Anything else in angle brackets is shown as typed, so a
/// stray "&lt;" costs nothing. Parsing happens when the text changes, never per frame.
/// </summary>
internal sealed class RichTextMarkup
{
    private readonly List<Color4> _colors = [];
    private readonly List<LabelLink> _links = [];
    private bool[] _bold = [];
    private byte[] _colorOfChar = [];
    private int[] _linkOfChar = [];

    public string Plain { get; private set; } = string.Empty;

    public bool HasBold { get; private set; }

    /// <summary>Colours named by tags; a character's colour index 0 means the label's own colour, i means entry i - 1.</summary>
    public IReadOnlyList<Color4> Colors => _colors;

    public IReadOnlyList<LabelLink> Links => _links;

    public ReadOnlySpan<bool> Bold => _bold.AsSpan(0, Plain.Length);

    public ReadOnlySpan<byte> ColorOfChar => _colors.Count == 0 ? [] : _colorOfChar.AsSpan(0, Plain.Length);

    public int LinkOf(int index) => (uint)index < (uint)Plain.Length ? _linkOfChar[index] : -1;

    public void Parse(string source, bool rich)
    {
        _colors.Clear();
        _links.Clear();
        HasBold = false;
        if (!rich || source.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            Plain = source;
            Reserve(source.Length);
            Array.Clear(_bold, 0, source.Length);
            Array.Fill(_linkOfChar, -1, 0, source.Length);
            return;
        }

        var plain = new StringBuilder(source.Length);
        var colorStack = new Stack<byte>();
        int boldDepth = 0, link = -1, linkStart = 0;
        // Stryker disable once String : read only once a link tag has set it
        string linkId = string.Empty;
        Reserve(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (source[i] == '<' && TryTag(source, i, out int end, out string name, out string value))
            {
                switch (name)
                {
                    case "b":
                        boldDepth++;
                        break;
                    case "/b":
                        boldDepth = Math.Max(0, boldDepth - 1);
                        break;
                    case "color" when TryColor(value, out Color4 color) && _colors.Count < 255:
                        _colors.Add(color);
                        colorStack.Push((byte)_colors.Count);
                        break;
                    case "/color" when colorStack.Count > 0:
                        colorStack.Pop();
                        break;
                    case "link":
                        CloseLink(plain.Length, ref link, linkStart, linkId);
                        link = _links.Count;
                        _links.Add(new LabelLink(value, plain.Length, 0));
                        linkStart = plain.Length;
                        linkId = value;
                        break;
                    case "/link":
                        CloseLink(plain.Length, ref link, linkStart, linkId);
                        break;
                    default:
                        goto Literal;
                }

                i = end;
                continue;
            }

        Literal:
            int at = plain.Length;
            plain.Append(source[i]);
            _bold[at] = boldDepth > 0;
            HasBold |= boldDepth > 0;
            _colorOfChar[at] = colorStack.Count > 0 ? colorStack.Peek() : (byte)0;
            _linkOfChar[at] = link;
        }

        CloseLink(plain.Length, ref link, linkStart, linkId);
        Plain = plain.ToString();
    }

    private void CloseLink(int at, ref int link, int start, string id)
    {
        if (link >= 0)
        {
            _links[link] = new LabelLink(id, start, at - start);
            link = -1;
        }
    }

    private void Reserve(int length)
    {
        // Stryker disable once Equality : arrays of the very length needed would just be made again
        if (_bold.Length < length)
        {
            _bold = new bool[length];
            _colorOfChar = new byte[length];
            _linkOfChar = new int[length];
        }
    }

    /// <summary>A tag "&lt;name&gt;" or "&lt;name=value&gt;" starting at <paramref name="start"/>; quotes around the value are dropped.</summary>
    private static bool TryTag(string s, int start, out int end, out string name, out string value)
    {
        end = s.IndexOf('>', start + 1);
        // Stryker disable once String : read only when a tag was found, and then set again below
        name = value = string.Empty;
        // Stryker disable once Boolean : a failed tag has an empty name, which the caller shows as typed either way
        if (end < 0 || end - start > 128)
        {
            return false;
        }

        string inner = s.Substring(start + 1, end - start - 1);
        int equals = inner.IndexOf('=', StringComparison.Ordinal);
        // Stryker disable once Equality : a tag starting with "=" has no name and is no tag either way
        name = (equals < 0 ? inner : inner[..equals]).Trim().ToLowerInvariant();
        // Stryker disable once Equality : a tag starting with "=" has no name and is no tag either way
        value = equals < 0 ? string.Empty : inner[(equals + 1)..].Trim().Trim('"', '\'');
        return name is "b" or "/b" or "color" or "/color" or "link" or "/link";
    }

    private static bool TryColor(string value, out Color4 color)
    {
        try
        {
            color = Color4.FromHex(value);
            return value.StartsWith('#');
        }
        catch (FormatException)
        {
            color = default;
            return false;
        }
    }
}
