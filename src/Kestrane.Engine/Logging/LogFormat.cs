using System.Text;

namespace Kestrane.Engine.Logging;

/// <summary>The text shared by the sinks: the level tag and a message kept to one line.</summary>
internal static class LogFormat
{
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Information => "[info]",
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => $"[{level}]",
    };

    /// <summary>
    /// Line breaks and other control characters are written as escapes, so one message is one line and no message
    /// can forge a line of its own or send terminal control codes. Plain messages are returned as they are.
    /// </summary>
    public static string OneLine(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return string.Empty;
        }

        int first = IndexOfControl(message);
        if (first < 0)
        {
            return message;
        }

        var text = new StringBuilder(message.Length + 8);
        text.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            switch (c)
            {
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append(c);
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        return text.ToString();
    }

    private static int IndexOfControl(string message)
    {
        for (int i = 0; i < message.Length; i++)
        {
            // Stryker disable once Logical : the escaping loop gives the same text from any start; the scan only finds where it must begin
            if (char.IsControl(message[i]) && message[i] != '\t')
            {
                return i;
            }
        }

        // Stryker disable once Unary : a start past the first character gives the same text, as no character before it needs escaping
        return -1;
    }
}
