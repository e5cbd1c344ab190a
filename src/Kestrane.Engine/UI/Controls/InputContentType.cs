namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// What an input field holds. It decides which characters can be typed or pasted and whether the text is masked;
/// forms also choose their validation by it.
/// </summary>
public enum InputContentType
{
    /// <summary>Any text.</summary>
    Standard,

    /// <summary>Any text (no correction is made on the desktop).</summary>
    Autocorrected,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits with one decimal separator ('.' or ',').</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Any text, kept as typed.</summary>
    Name,

    /// <summary>Any text, kept as typed (forms validate it).</summary>
    EmailAddress,

    /// <summary>Any text, shown masked; it cannot be copied or cut.</summary>
    Password,

    /// <summary>Digits only, shown masked; it cannot be copied or cut.</summary>
    Pin,

    /// <summary>Any text; the app validates it itself.</summary>
    Custom,
}
