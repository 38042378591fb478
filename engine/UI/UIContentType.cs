namespace Tolvane.Engine.UI;

/// <summary>Which characters an input field accepts and how it shows them.</summary>
public enum UIContentType
{
    /// <summary>Any printable text.</summary>
    Standard = 0,

    /// <summary>Digits, with one leading minus.</summary>
    IntegerNumber = 1,

    /// <summary>Digits, one leading minus and one decimal point.</summary>
    DecimalNumber = 2,

    /// <summary>Letters and digits.</summary>
    Alphanumeric = 3,

    /// <summary>Letters, digits, spaces, '-' and '_' (player names).</summary>
    Name = 4,

    /// <summary>Any printable text, shown as '*'.</summary>
    Password = 5,
}
