namespace Mobrel.Engine.TextShaping;

/// <summary>How an Arabic letter connects to its neighbours in a word.</summary>
internal enum ArabicJoining
{
    /// <summary>Stands alone whatever is around it (hamza): one form.</summary>
    None,

    /// <summary>Joins only to the letter before it (alef, dal, reh, waw, …): isolated and final forms.</summary>
    Right,

    /// <summary>Joins on both sides (beh, seen, lam, …): isolated, final, initial and medial forms.</summary>
    Dual,
}
