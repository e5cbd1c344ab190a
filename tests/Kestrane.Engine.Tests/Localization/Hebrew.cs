namespace Kestrane.Engine.Tests.Localization;

/// <summary>
/// Writes right-to-left test text readably: lower-case a to j stand for the Hebrew letters alef to yod, so
/// <c>Hebrew.Of("abc 12")</c> is three Hebrew letters, a space and a number. Upper-case Latin stays Latin.
/// </summary>
internal static class Hebrew
{
    public static string Of(string sketch)
    {
        char[] chars = sketch.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] is >= 'a' and <= 'j')
            {
                chars[i] = (char)('\u05D0' + (chars[i] - 'a'));
            }
        }

        return new string(chars);
    }
}
