namespace Mobrel.Module.Quiz;

/// <summary>Why the quiz cannot go on for now; the child is offered "Try again" for each.</summary>
public enum QuizProblem
{
    None,

    /// <summary>The quiz service could not be reached, refused the token, or sent a reply that does not read.</summary>
    ServiceUnavailable,

    /// <summary>The quiz came back without questions, or a question without answers.</summary>
    NothingToAsk,
}
