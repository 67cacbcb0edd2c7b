namespace Mobrel.Module.Quiz;

/// <summary>How a quiz came to its end, for the end card to say the right thing.</summary>
public enum QuizEnding
{
    /// <summary>Still going.</summary>
    None,

    /// <summary>Every question was answered.</summary>
    AllAnswered,

    /// <summary>The frog reached the board's last row before the questions ran out.</summary>
    FrogHome,
}
