/*
 * Looks up quizzes by id and shapes them into the replies of the quiz service. A quiz from
 * FindQuiz is enough for QuestionsReply; AnswersReply also needs one of its questions, from
 * FindQuestion. The lookup table is filled once at construction, and the reply builders are static
 * and read only their arguments.
 */
using Mobrel.DevServices.Quizzes.Wire;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>Finds quizzes and questions by identifier and builds the two replies of the quiz service.</summary>
internal sealed class QuizCatalog(IReadOnlyList<QuizDefinition> quizzes)
{
    /// <summary>
    /// Ids match by exact case. Two quizzes with the same id make ToDictionary throw, so the
    /// catalog cannot be built with duplicates.
    /// </summary>
    private readonly Dictionary<string, QuizDefinition> byId = quizzes.ToDictionary(q => q.Id, StringComparer.Ordinal);

    public IReadOnlyList<QuizDefinition> Quizzes { get; } = quizzes;

    public QuizDefinition? FindQuiz(string id) => byId.GetValueOrDefault(id);

    /// <summary>
    /// Searches this quiz only, so the id of another quiz's question gives null.
    /// </summary>
    public static QuestionDefinition? FindQuestion(QuizDefinition quiz, string questionId) =>
        quiz.Questions.FirstOrDefault(q => string.Equals(q.Id, questionId, StringComparison.Ordinal));

    public static ApiResponse QuestionsReply(QuizDefinition quiz)
    {
        // One instance is shared by all the items of the reply. Its score is a fixed 100, not a
        // sum: six questions of 10 points still give 100.
        var nestedQuiz = new Wire.Quiz
        {
            Id = quiz.Id,
            Score = 100,
            Level = quiz.Level,
            Type = "quiz",
            Published = 1,
            PublishedAt = quiz.PublishedAt,
            TextContent = quiz.Title,
        };
        return new ApiResponse
        {
            Success = true,
            Data = quiz.Questions.Select(q => new Data
            {
                Id = q.Id,
                Score = q.Score,
                Level = quiz.Level,
                Type = "multiple_choice",
                Active = q.Active,
                TextContent = q.Text,
                Quiz = nestedQuiz,
                Takes = quiz.Takes,
            }).ToList(),
        };
    }

    /// <summary>
    /// Answers and questions have no dates or level of their own, so the quiz supplies them.
    /// Correct and Active are copied unchanged and nothing is filtered: an answer marked 2 is sent
    /// as 2.
    /// </summary>
    public static AnswerModel AnswersReply(QuizDefinition quiz, QuestionDefinition question)
    {
        var nestedQuestion = new Question
        {
            Id = question.Id,
            Score = question.Score,
            Level = quiz.Level,
            Type = "multiple_choice",
            Active = question.Active,
            TextContent = question.Text,
            Quiz = new AnswerQuiz
            {
                Id = quiz.Id,
                Score = 100,
                Level = quiz.Level,
                Type = "quiz",
                Published = 1,
                PublishedAt = quiz.PublishedAt,
                StartsAt = quiz.StartsAt,
                EndsAt = quiz.EndsAt,
                TextContent = quiz.Title,
                CreatedAt = quiz.CreatedAt,
                UpdatedAt = quiz.UpdatedAt,
            },
            CreatedAt = quiz.CreatedAt,
            UpdatedAt = quiz.UpdatedAt,
        };
        return new AnswerModel
        {
            Success = true,
            Data = question.Answers.Select(a => new Datum
            {
                Id = a.Id,
                Correct = a.Correct,
                Active = a.Active,
                TextContent = a.Text,
                Question = nestedQuestion,
                CreatedAt = quiz.CreatedAt,
                UpdatedAt = quiz.UpdatedAt,
            }).ToList(),
            Message = "Answers retrieved successfully",
        };
    }
}
