using System.Globalization;
using System.Text;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The rules a typed name or e-mail address is judged by, the same for the registration form and the welcome page's
/// client name, and the one way a typed value is prepared before it is judged, sent, shown or saved: trimmed of
/// surrounding white space and composed (NFC), so "é" typed as e and a combining accent is the same letter.
/// </summary>
public static class EntryRules
{
    /// <summary>A first name or a surname holds at most this many characters.</summary>
    public const int MaxNameLength = 80;

    /// <summary>The client's full name: the first name, a space and the surname, each as long as the form takes.</summary>
    public const int MaxFullNameLength = MaxNameLength + 1 + MaxNameLength;

    /// <summary>An address holds at most this many characters, its domain counted in its ASCII form.</summary>
    public const int MaxMailLength = 254;

    private const string LocalPartSymbols = ".!#$%&'*+/=?^_`{|}~-";

    /// <summary>The value as it is judged and kept: trimmed, then composed (NFC).</summary>
    public static string Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string trimmed = text.Trim();

        // Text that cannot be composed (a lone surrogate) is judged as it stands, and refused for that character.
        return !IsWellFormed(trimmed) || trimmed.IsNormalized(NormalizationForm.FormC) ? trimmed : trimmed.Normalize(NormalizationForm.FormC);
    }

    /// <summary>What is wrong with a prepared value for a field of this content type; <see cref="EntryProblem.none"/> when nothing is.</summary>
    public static EntryProblem Check(InputContentType type, string prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return type switch
        {
            InputContentType.Name => CheckName(prepared),
            InputContentType.EmailAddress => CheckMail(prepared),
            _ => RegexPattern.IsMatch(RegexPattern.GetRegex(type), prepared) ? EntryProblem.none : new EntryProblem("entry.invalid"),
        };
    }

    /// <summary>
    /// Whether a prepared value still fits a field that holds at most <paramref name="limit"/> characters (none when
    /// 0): composing can lengthen what was typed (a Devanagari letter with its nukta typed as one character is kept as
    /// two), and a value longer than its field would be cut where the field shows it again.
    /// </summary>
    public static EntryProblem CheckLength(string prepared, int limit)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return limit > 0 && prepared.Length > limit ? new EntryProblem("entry.tooLong", limit.ToString(CultureInfo.InvariantCulture)) : EntryProblem.none;
    }

    /// <summary>
    /// A name: words of letters of any script with their marks, joined by spaces or by one apostrophe (' or ’) or
    /// hyphen between letters; a zero-width joiner or non-joiner may sit inside a word.
    /// </summary>
    public static EntryProblem CheckName(string prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Length == 0)
        {
            return new EntryProblem("entry.required");
        }

        // Read by characters rather than by the pattern, whose \p{L} sees one UTF-16 unit at a time and so misses
        // the letters beyond the first plane (𠮷); on the rest the two agree.
        NamePart last = NamePart.Start;
        foreach (Rune rune in prepared.EnumerateRunes())
        {
            if (!IsNameCharacter(rune))
            {
                return new EntryProblem("entry.name.character", Shown(rune));
            }

            NamePart next = Rune.IsLetter(rune) ? NamePart.Word
                : IsMark(rune) ? (last is NamePart.Word or NamePart.Joiner ? NamePart.Word : NamePart.Wrong)
                : rune.Value is '\u200C' or '\u200D' ? (last == NamePart.Word ? NamePart.Joiner : NamePart.Wrong)
                : rune.Value == ' ' ? (last is NamePart.Word or NamePart.Spaces ? NamePart.Spaces : NamePart.Wrong)
                : last == NamePart.Word ? NamePart.Link : NamePart.Wrong;
            if (next == NamePart.Wrong)
            {
                return new EntryProblem("entry.name.join");
            }

            last = next;
        }

        return last == NamePart.Word ? EntryProblem.none : new EntryProblem("entry.name.join");
    }

    /// <summary>
    /// An e-mail address: one "@"; before it the characters an address field of a web form takes (ASCII letters,
    /// digits and <c>.!#$%&amp;'*+/=?^_`{|}~-</c>); after it a domain of two labels or more once mapped to ASCII
    /// (<see cref="IdnMapping"/>), each of 1–63 letters, digits and hyphens, none starting or ending with a hyphen,
    /// the last of two letters or more, or an "xn--" label.
    /// </summary>
    public static EntryProblem CheckMail(string prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Length == 0)
        {
            return new EntryProblem("entry.required");
        }

        foreach (Rune rune in prepared.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                return new EntryProblem("entry.mail.space");
            }
        }

        int at = prepared.IndexOf('@', StringComparison.Ordinal);
        if (at < 0)
        {
            return new EntryProblem("entry.mail.noAt");
        }

        if (prepared.IndexOf('@', at + 1) >= 0)
        {
            return new EntryProblem("entry.mail.manyAt");
        }

        string local = prepared[..at];
        string domain = prepared[(at + 1)..];
        if (local.Length == 0)
        {
            return new EntryProblem("entry.mail.nothingBeforeAt");
        }

        if (domain.Length == 0)
        {
            return new EntryProblem("entry.mail.nothingAfterAt");
        }

        foreach (Rune rune in local.EnumerateRunes())
        {
            if (!(rune.IsAscii && (Rune.IsLetterOrDigit(rune) || LocalPartSymbols.Contains((char)rune.Value, StringComparison.Ordinal))))
            {
                return new EntryProblem("entry.mail.localCharacter", Shown(rune));
            }
        }

        if (!domain.Contains('.', StringComparison.Ordinal))
        {
            return new EntryProblem("entry.mail.noDot");
        }

        EntryProblem domainProblem = CheckDomain(domain, out string ascii);
        if (!domainProblem.IsNone)
        {
            return domainProblem;
        }

        return local.Length + 1 + ascii.Length > MaxMailLength ? new EntryProblem("entry.mail.tooLong") : EntryProblem.none;
    }

    private static EntryProblem CheckDomain(string domain, out string ascii)
    {
        ascii = string.Empty;
        foreach (Rune rune in domain.EnumerateRunes())
        {
            // Letters of any script map to ASCII labels; anything else but digits, hyphens and dots cannot.
            if (!(Rune.IsLetterOrDigit(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark || rune.Value is '-' or '.'))
            {
                return new EntryProblem("entry.mail.domainCharacter", Shown(rune));
            }
        }

        try
        {
            ascii = new IdnMapping { AllowUnassigned = false, UseStd3AsciiRules = true }.GetAscii(domain);
        }
        catch (ArgumentException)
        {
            return new EntryProblem("entry.mail.domain");
        }

        string[] labels = ascii.Split('.');
        foreach (string label in labels)
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-' || !label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                return new EntryProblem("entry.mail.domain");
            }
        }

        string last = labels[^1];
        bool ending = last.StartsWith("xn--", StringComparison.OrdinalIgnoreCase) || (last.Length >= 2 && last.All(char.IsAsciiLetter));
        return labels.Length >= 2 && ending ? EntryProblem.none : new EntryProblem("entry.mail.ending");
    }

    private static bool IsNameCharacter(Rune rune) =>
        Rune.IsLetter(rune) || IsMark(rune) || rune.Value is ' ' or '\'' or '’' or '-' or '\u200C' or '\u200D';

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>A character as the hint names it: itself when it can be seen, else its code point (U+200B).</summary>
    private static string Shown(Rune rune)
    {
        UnicodeCategory category = Rune.GetUnicodeCategory(rune);
        bool invisible = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator;
        return invisible ? "U+" + rune.Value.ToString("X4", CultureInfo.InvariantCulture) : rune.ToString();
    }

    /// <summary>What the last character of a name read so far was: where the next may go.</summary>
    private enum NamePart
    {
        Start,
        Word,
        Joiner,
        Spaces,
        Link,
        Wrong,
    }

    /// <summary>Whether every surrogate in the text is one of a pair (only then can it be composed).</summary>
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
