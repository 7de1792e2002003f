namespace Liyuan.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum UIContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one leading minus sign and one decimal point.</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits (codes, ids).</summary>
    Alphanumeric,
}
