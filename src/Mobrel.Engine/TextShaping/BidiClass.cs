namespace Mobrel.Engine.TextShaping;

/// <summary>Direction classes of the Unicode bidirectional algorithm that a line without embeddings can hold.</summary>
internal enum BidiClass
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew).</summary>
    R,

    /// <summary>Arabic letter.</summary>
    AL,

    /// <summary>European digit.</summary>
    EN,

    /// <summary>Arabic-Indic digit.</summary>
    AN,

    /// <summary>Plus and minus.</summary>
    ES,

    /// <summary>Currency, percent and degree signs.</summary>
    ET,

    /// <summary>Separators inside numbers: comma, full stop, colon, slash.</summary>
    CS,

    /// <summary>Combining mark: takes the class of its letter.</summary>
    NSM,

    /// <summary>White space.</summary>
    WS,

    /// <summary>Other neutral.</summary>
    ON,
}
