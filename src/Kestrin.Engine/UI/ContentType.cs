namespace Kestrin.Engine.UI;

/// <summary>What a text field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Any printable text, shown as one '*' per character.</summary>
    Password,

    /// <summary>Digits with an optional leading minus sign.</summary>
    IntegerNumber,
}
