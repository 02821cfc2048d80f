namespace Qirtaly.Board;

/// <summary>What a word of two or more letters, sent to the board, came to.</summary>
public enum AnswerKind
{
    /// <summary>A word of the level found now: it fills its rows (the praise says so) or is kept for later.</summary>
    Found,

    /// <summary>Not a word of the level: nothing changes.</summary>
    Wrong,

    /// <summary>A word that fills a row already: that row flashes.</summary>
    OnBoard,

    /// <summary>A bonus word found for the first time: it is listed and flies to the bonus-words button.</summary>
    NewBonusWord,

    /// <summary>A bonus word found before: the bonus-words button pulses, and it is not listed again.</summary>
    BonusWordAgain,
}

/// <summary>The board's answer to the last word it checked, numbered so that each feedback shows it once.</summary>
public readonly record struct Answer(int Number, AnswerKind Kind, string Word);
