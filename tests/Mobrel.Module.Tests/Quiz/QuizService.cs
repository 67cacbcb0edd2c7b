using Mobrel.DevServices;
using Mobrel.DevServices.Faults;

namespace Mobrel.Module.Tests.Quiz;

/// <summary>
/// The dev services' quiz service on a free loopback port. Quizzes the sample data has not are served through
/// the fault switch's replacement bodies, path by path, so every test still talks real HTTP to the service.
/// </summary>
public sealed class QuizService : IAsyncLifetime
{
    public DevServicesHost Host { get; private set; } = null!;

    public async Task InitializeAsync() => Host = await DevServicesHost.StartAsync(new DevServicesOptions { Port = 0 });

    public async Task DisposeAsync() => await Host.DisposeAsync();

    public string QuestionsPath(string quizId) => "/api/v1/questions/quizzes/" + quizId;

    public string AnswersPath(string quizId, string questionId) => $"/api/v1/answers/quizzes/{quizId}/questions/{questionId}";

    /// <summary>Serves <paramref name="quiz"/> under its id: the questions reply and each question's answers reply.</summary>
    public void Serve(FakeQuiz quiz, int delayMs = 0)
    {
        Host.Faults.Set(QuestionsPath(quiz.Id), new RouteFault { Body = quiz.QuestionsJson(), DelayMs = delayMs });
        foreach (var q in quiz.Questions)
            Host.Faults.Set(AnswersPath(quiz.Id, q.Id), new RouteFault { Body = quiz.AnswersJson(q), DelayMs = delayMs });
    }
}

[CollectionDefinition(Name)]
public sealed class QuizServiceCollection : ICollectionFixture<QuizService>
{
    public const string Name = "quiz service";
}
